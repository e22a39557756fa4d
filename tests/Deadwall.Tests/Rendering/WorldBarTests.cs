/*
 * Checks where a tower's two bars land on the canvas, and that a bar's value is held between 0 and
 * 1.
 */
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Tests.Rendering;

public class WorldBarTests
{
    [Fact]
    public void A_towers_health_bar_sits_above_its_ammunition_bar_without_covering_it()
    {
        Engine.Reset();
        Log.ToStderr = false;
        var tower = Defences.TowerTemplate.Instantiate(new Vector2(3, 2), 0f).GetComponent<Tower>()!;
        var view = new View(Vector2.Zero, 0, 7);
        var health = tower.healthSlider!.CanvasRect(view);
        var ammo = tower.ammoSlider!.CanvasRect(view);
        // Canvas y grows downwards, so the health bar's lower edge must not pass the ammunition
        // bar's top.
        Assert.True(health.Y + health.Height <= ammo.Y, $"health {health.Y}..{health.Y + health.Height}, ammunition {ammo.Y}..{ammo.Y + ammo.Height}");
        // Both under the tower's cell, centred on it.
        var centre = view.WorldToCanvas(new Vector2(3, 2));
        Assert.True(health.Y > centre.Y + 0.4f * view.pixelsPerUnit);
        Assert.Equal(centre.X, health.X + health.Width / 2, 2);
        Assert.Equal(centre.X, ammo.X + ammo.Width / 2, 2);
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)] // 0 of 0 shots: a record without ammunition
    public void A_bars_value_stays_between_empty_and_full(float set, float expected)
    {
        Engine.Reset();
        var bar = new GameObject("bar").AddComponent<WorldBar>();
        // NaN needs its own case: Math.Clamp hands it back unchanged, so clamping alone would not
        // give 0.
        bar.value = set;
        Assert.Equal(expected, bar.value);
    }
}
