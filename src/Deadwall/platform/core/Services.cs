namespace Deadwall.Platform;

/// <summary>
/// The seams of the scene being played, looked up by type. A scene's builder provides each seam
/// from the objects it has just made (their references, never their static <c>Instance</c>, which
/// is set only when they wake); components ask for it in <c>Start</c>, or when a pooled copy is
/// taken into play, since pooled copies outlive the scene they were made in. Everything provided
/// goes when the next scene loads and at <see cref="Engine.Reset"/>. See docs/engine.md.
/// </summary>
public static class Services
{
    // One static slot per seam type: asking costs a field read, so per-frame code may ask.
    static class Slot<T> where T : class
    {
        public static T? value;
        public static bool listed;
    }

    static readonly List<Action> clears = new();

    static Services()
    {
        Engine.Resetting += Clear;
        SceneManager.SceneUnloading += Clear;
    }

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public static void Provide<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (!Slot<T>.listed)
        {
            Slot<T>.listed = true;
            clears.Add(static () => Slot<T>.value = null);
        }
        Slot<T>.value = service;
    }

    /// <summary>The scene's <typeparamref name="T"/>, or null when the scene has none (say so once, where a room asks).</summary>
    public static T? Get<T>() where T : class => Slot<T>.value;

    /// <summary>The scene's <typeparamref name="T"/>; its absence is a configuration error naming who asked.</summary>
    public static T Require<T>(object asker) where T : class =>
        Slot<T>.value ?? throw new InvalidOperationException($"{asker.GetType().Name} needs {typeof(T).Name}, which this scene does not provide.");

    static void Clear()
    {
        for (int i = 0; i < clears.Count; i++) clears[i]();
    }
}
