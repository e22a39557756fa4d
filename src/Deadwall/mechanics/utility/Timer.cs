using Deadwall.Platform;

namespace Brisnel.Utility;

/// <summary>A countdown on scaled time that calls back once and then removes itself.</summary>
public sealed class Timer : Behaviour
{
    public float time;
    public Action? OnTimerTimeOut;

    public void SetupTimer(float time, Action? OnTimerTimeOut)
    {
        this.time = time;
        this.OnTimerTimeOut = OnTimerTimeOut;
    }

    protected override void Update()
    {
        if (time > 0) time -= Time.deltaTime;
        if (time > 0) return;
        var callback = OnTimerTimeOut;
        OnTimerTimeOut = null; // once, even if removal is still pending
        enabled = false;
        GameObject.Destroy(this);
        callback?.Invoke();
    }

    public bool IsTimeOut() => time <= 0;
    public float GetTime() => time;
}
