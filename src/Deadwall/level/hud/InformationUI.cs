using System.Collections;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>A banner that shows one message at a time; later messages wait in arrival order.</summary>
public sealed class InformationUI : Behaviour
{
    public const string BossText = "The boss has appeared!";
    public const float BossTextDuration = 2f;

    /// <summary>A queued message.</summary>
    public readonly record struct InformationData(string Text, float Duration);

    public float _fadeTime = 0.25f;
    public Text? _infoText;
    /// <summary>The plate behind the text; it fades with the text, to <see cref="PlateAlpha"/>.</summary>
    public Image? _plate;
    public const float PlateAlpha = 0.78f;
    readonly Queue<InformationData> _informationQueue = new();
    Coroutine? _coroutine;
    bool begun;

    public bool IsShowing => _coroutine != null;
    public int QueuedCount => _informationQueue.Count;

    protected override void Start()
    {
        begun = true;
        if (_infoText != null) _infoText.alpha = 0f;
        FollowText();
        var spawner = GameManager.Instance?.ZombieSpawner;
        if (spawner != null) spawner.OnBossSpawned += _ => ShowText(BossText, BossTextDuration);
    }

    public void ShowText(string text, float duration)
    {
        if (_coroutine != null || !isActiveAndEnabled)
        {
            _informationQueue.Enqueue(new InformationData(text, duration));
            return;
        }
        if (_infoText != null) _infoText.text = text;
        _coroutine = StartCoroutine(FadeText(duration));
    }

    public void TryDisplayNext()
    {
        if (_informationQueue.Count > 0)
        {
            var next = _informationQueue.Dequeue();
            ShowText(next.Text, next.Duration);
        }
    }

    IEnumerator FadeText(float duration)
    {
        _infoText?.DOKill();
        _infoText?.DOFade(1f, _fadeTime);
        // The wait includes the fade-in: the 2 s boss text brightens for 0.25 s, holds for about
        // 1.75 s, then takes 0.25 s more to fade out.
        yield return new WaitForSeconds(duration);
        if (_infoText != null)
        {
            _infoText.DOKill();
            var fade = _infoText.DOFade(0f, _fadeTime);
            while (fade.IsActive) yield return null;
        }
        else yield return new WaitForSeconds(_fadeTime);
        // Must be cleared before TryDisplayNext, or ShowText would see a busy banner and put the
        // message back in the queue.
        _coroutine = null;
        TryDisplayNext();
    }

    /// <summary>
    /// Cuts the message on screen at once; later ones stay queued. The level flow calls it when the
    /// player dies: the time stops then, and a message would otherwise hang over the end panel.
    /// </summary>
    public void Clear()
    {
        StopCoroutine(_coroutine);
        _coroutine = null;
        _infoText?.DOKill();
        if (_infoText != null) _infoText.alpha = 0f;
        FollowText();
    }

    protected override void LateUpdate() => FollowText();

    void FollowText()
    {
        if (_plate != null && _infoText != null) _plate.color = _plate.color with { a = _infoText.alpha * PlateAlpha };
    }

    protected override void OnEnable()
    {
        // Messages that came while the banner was hidden start now.
        if (_coroutine == null && _informationQueue.Count > 0 && begun) TryDisplayNext();
    }

    /// <summary>
    /// Frees the busy flag so OnEnable can start the next queued message; the interrupted one has
    /// already left the queue and is not shown again.
    /// </summary>
    protected override void OnDisable() => _coroutine = null;
}
