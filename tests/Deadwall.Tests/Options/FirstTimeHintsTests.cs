/*
 * Runs the first-time hints over the real first level and checks their text, their focus, the
 * stopped clock and the saved dismissal. The constructor points the data directory at a temporary
 * folder and loads the settings from there, so that a dismissal has a file to be written to.
 * StartLevel then supplies a save system and waits out the loading cover before a test looks at
 * the hints. Hints, settings, time scale and data directory are static, so Dispose puts them back
 * for other tests.
 */
using Deadwall.Platform;
using SettingsModel = Deadwall.Platform.Settings;

namespace Deadwall.Tests.Options;

/// <summary>The hints over the real first level, with settings kept in a file as the game keeps them.</summary>
public class FirstTimeHintsTests : IDisposable
{
    /// <summary>
    /// A fresh name per test case, so a dismissal saved by one cannot hide the hints in another.
    /// </summary>
    readonly string dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "deadwall-hints-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => System.IO.Path.Combine(dir, SettingsModel.FileName);

    public FirstTimeHintsTests()
    {
        Engine.Reset();
        Log.ToStderr = false;
        AppPaths.OverrideDataDirectory(dir);
        SettingsModel.Current = SettingsModel.Load(SettingsPath);
        FirstTimeHints.Enabled = true;
        Time.timeScale = 1f;
        GameScenes.RegisterAll();
    }

    public void Dispose()
    {
        FirstTimeHints.Enabled = false;
        SettingsModel.Current = new SettingsModel();
        Time.timeScale = 1f;
        AppPaths.OverrideDataDirectory(null);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Input.BeginFrame();
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>
    /// The level is loaded without passing through the menu, so the save system with an empty
    /// profile is created here first. 150 frames at 1/60 s are 2.5 s, just past the cover.
    /// </summary>
    static void StartLevel()
    {
        var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
        save.Data = new PlayerData();
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(150); // the loading cover is gone after two seconds
    }

    [Fact]
    public void They_hold_the_first_level_still_until_dismissed_and_then_never_show_again()
    {
        StartLevel();
        var hints = FirstTimeHints.Current!;
        Assert.True(hints.IsShowing);
        Assert.Equal(0f, Time.timeScale);
        Assert.Contains("<b>W/A/S/D, Arrows</b>", hints.body!.text);
        Assert.Contains("the gun does it for you", hints.body.text); // both levels aim by themselves
        // The button holds the focus, which is why Enter alone dismisses the hints below.
        Assert.Same(hints.gotIt!.gameObject, EventSystem.currentSelectedGameObject);
        Assert.True(EventSystem.focusVisible); // nothing clicked yet: the focus shows

        Input.Injected.keyTaps[(int)Key.Enter] = true;
        Frames(2);
        Assert.False(hints.IsShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(SettingsModel.Load(SettingsPath).HintsDismissed); // written at once

        // Loading the level again shows that the dismissal outlives the scene.
        SceneManager.LoadSceneImmediate(GameScenes.Level01);
        Frames(150);
        Assert.False(FirstTimeHints.Current!.IsShowing);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void At_the_largest_text_size_the_card_grows_to_hold_every_line()
    {
        SettingsApplier.ApplyTextSize(TextSize.Larger);
        try
        {
            StartLevel();
            var hints = FirstTimeHints.Current!;
            Assert.True(hints.IsShowing);
            // Brings the layout up to date before text and card heights are compared.
            UiSystem.Refresh();
            var body = hints.body!;
            // Guards the test itself: if the text fitted the card's normal room, the next check
            // would pass without any growth.
            Assert.True(body.preferredHeight > FirstTimeHints.CardHeight - FirstTimeHints.BodyTop - FirstTimeHints.BodyBottom, "the scenario needs a text taller than the card's own room");
            Assert.True(body.preferredHeight <= body.rectTransform.rect.height + 0.5f, $"text {body.preferredHeight} in {body.rectTransform.rect.height}");
        }
        finally { SettingsApplier.ApplyTextSize(TextSize.Normal); }
    }

    [Fact]
    public void Aiming_by_hand_with_a_pad_they_name_the_stick_and_the_trigger()
    {
        // Set before the level starts, since the text shown on the card depends on it.
        SettingsModel.Current.Play.Aiming = AimingMode.ByHand;
        StartLevel();
        // Asks for the gamepad wording directly, while the card on screen keeps the mouse wording
        // checked last.
        var text = FirstTimeHints.Current!.Text(Actions.Bindings, InputDevice.Gamepad, byHand: true);
        Assert.Contains("aim with <b>R-stick</b>", text);
        Assert.Contains("hold <b>RT</b> to fire", text);
        Assert.Contains("<b>X</b>, or it reloads", text);
        Assert.Contains("point with the mouse; hold <b>LMB</b>", FirstTimeHints.Current.body!.text);
    }
}
