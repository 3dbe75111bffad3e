/*
 * Times two parts of the interface work separately: layout with hit testing, and building the draw
 * list. SetUp fixes the screen size and the world projection, builds the HUD, the joystick canvas
 * and the world-space bars, and then runs three rounds of stepping and drawing. LayoutAndHitTest
 * steps only the UI system, leaving out the rest of the world, and BuildDrawList writes into one
 * list that is kept between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Benchmarks.UI;

/// <summary>
/// A game-sized interface (a HUD of counters and buttons, a joystick canvas, forty world-space health
/// bars): one frame of layout and hit testing, and one draw list. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private readonly UiDrawList list = new();
    private EngineWorld world = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void SetUp()
    {
        world = new EngineWorld(1);
        world.Log.WriteToConsole = false;
        world.Screen.SetSize(1920, 1080);
        var scene = world.CreateScene("bench");
        ui = world.GetSystem<UiSystem>();
        ui.WorldToScreen = p => new ScreenProjection(new Vector2(960f + p.X * 40f, 540f - p.Z * 20f), true, 40f);

        var hud = scene.CreateObject("hud").AddComponent<Canvas>();
        hud.SortOrder = 1;
        for (var i = 0; i < 30; i++)
        {
            var row = hud.GameObject.CreateChild("row");
            var rect = row.AddComponent<UiRect>();
            // Rows are 60 high but only 34 apart, so neighbours overlap by 26. The last one starts
            // at 1006 and ends at 1066, within the 1080 of the screen.
            rect.Place(Vector2.Zero, new Vector2(240f, 60f), new Vector2(20f, 20f + i * 34f));
            row.AddComponent<CanvasGroup>();
            var background = row.AddComponent<Image>();
            background.CornerRadius = 8f;
            var button = row.AddComponent<Button>();
            button.TargetGraphic = background;
            var icon = row.CreateChild("icon");
            icon.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(48f, 48f), new Vector2(6f, 6f));
            icon.AddComponent<Image>().FillMethod = FillMethod.Radial360;
            var label = row.CreateChild("label");
            label.AddComponent<UiRect>().Stretch();
            label.AddComponent<Text>().Value = "1234";
        }

        var joy = scene.CreateObject("joy").AddComponent<Canvas>();
        var area = joy.GameObject.CreateChild("area");
        area.AddComponent<UiRect>().Stretch();
        var stick = area.AddComponent<FloatingJoystick>();
        var ring = area.CreateChild("ring");
        stick.Background = ring.AddComponent<UiRect>();
        ring.AddComponent<Image>();

        for (var i = 0; i < 40; i++)
        {
            var bar = scene.CreateObject("bar");
            // The remainder gives the column and the integer division the row, so the forty bars
            // form a grid of 8 by 5.
            bar.Transform.Position = new Vector3(i % 8, 2f, i / 8);
            // Brings interface units down to world size: a bar of 120 by 16 becomes 1.2 by 0.16
            // units.
            bar.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            bar.AddComponent<UiRect>().SizeDelta = new Vector2(120f, 16f);
            bar.AddComponent<Image>();
            var fill = bar.CreateChild("fill");
            fill.AddComponent<UiRect>().Stretch();
            var image = fill.AddComponent<Image>();
            image.FillMethod = FillMethod.Horizontal;
            image.FillAmount = 0.6f;
        }

        // The pointer stays here for the whole run, so each hit test asks about the same point.
        world.Input.SetPointer(new Vector2(100f, 100f), false);
        for (var i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
            ui.BuildDrawList(list);
        }
    }

    [Benchmark]
    public void LayoutAndHitTest() => ui.Step();

    [Benchmark]
    public int BuildDrawList()
    {
        ui.BuildDrawList(list);
        return list.Count;
    }
}
