using System.Numerics;
using Deadwall.Platform;

namespace Brisnel.Utility;

/// <summary>The game's small helper library.</summary>
public static class UtilityClass
{
    const float Rad2Deg = 57.29578f;

    /// <summary>The pointer's position in world space, through the main camera; fails without one.</summary>
    public static Vector2 GetMousePosition()
    {
        var camera = Camera.main ?? throw new InvalidOperationException("There is no main camera to convert the pointer position.");
        return camera.ScreenToWorldPoint(Input.mousePosition);
    }

    /// <summary>
    /// Direction as degrees in [0, 360), counter-clockwise from +x; the length does not matter.
    /// A zero vector gives 0.
    /// </summary>
    public static float GetAngleFromVectorFloat(Vector2 direction)
    {
        // atan2 is scale-invariant, so the direction need not be normalised (a zero vector would become NaN).
        float n = MathF.Atan2(direction.Y, direction.X) * Rad2Deg;
        if (n < 0) n += 360f;
        if (n >= 360f) n -= 360f; // a tiny negative angle rounds up to exactly 360
        return n;
    }

    /// <summary>The vector from <paramref name="transformPosition"/> to the pointer, at most <paramref name="radius"/> long.</summary>
    public static Vector2 GetMousePositionInRadius(Vector2 transformPosition, float radius)
    {
        var v = GetMousePosition() - transformPosition;
        float len = v.Length();
        return len > radius ? v * (radius / len) : v;
    }

    /// <summary>A random unit vector.</summary>
    public static Vector2 GetRandomDirection()
    {
        while (true)
        {
            var p = Rng.insideUnitCircle;
            float len = p.Length();
            if (len > 1e-6f) return p / len;
        }
    }

    public static Vector2 GetAbsoluteVector2(Vector2 vector) => Vector2.Abs(vector);

    /// <summary>The value of <typeparamref name="T"/> named <paramref name="text"/>; an unknown name fails.</summary>
    public static T StringToEnum<T>(string text) where T : struct, Enum => Enum.Parse<T>(text);

    /// <summary>Makes an active object inactive and an inactive one active.</summary>
    public static void ToggleVisibility(GameObject toggleObject) => toggleObject.SetActive(!toggleObject.activeSelf);
}
