using Deadwall.Platform;

namespace Deadwall;

/// <summary>Removes an effect after a while; pooled effects are deactivated instead.</summary>
public sealed class DestroyOnTime : Behaviour
{
    public float time = 1f;
    public bool changeActive;
    Action? destroyObject;

    protected override void Awake() => destroyObject = DestroyObject;

    protected override void OnEnable() => Invoke(destroyObject!, time);

    void DestroyObject()
    {
        if (changeActive) gameObject.SetActive(false);
        else GameObject.Destroy(gameObject);
    }
}
