using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Follows the settings: whenever they are installed or changed, the sound volumes, the display and
/// the text size take the new values at once. Installed once at start-up, before the first scene.
/// </summary>
public static class SettingsApplier
{
    /// <summary>Canvas pixels of the smallest text at each text size (a 1280x720 window shows two thirds of that).</summary>
    public static readonly float[] MinimumTextSize = { 24f, 28f, 32f };
    /// <summary>How much larger the smaller labels get at each text size.</summary>
    public static readonly float[] SmallTextScale = { 1f, 1.15f, 1.3f };

    static bool installed;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Settings.Applied += Apply;
        Apply(Settings.Current);
    }

    public static void Apply(Settings s)
    {
        Audio.ApplySettings(s, HostInfo.Muted);
        Display.Apply(s);
        ApplyTextSize(s.TextSize);
    }

    public static void ApplyTextSize(TextSize size)
    {
        int i = Math.Clamp((int)size, 0, MinimumTextSize.Length - 1);
        Text.SetLegibility(MinimumTextSize[i], SmallTextScale[i]);
    }
}
