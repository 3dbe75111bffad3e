using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace Delvehold.Engine.Tests.UI;

/// <summary>A headless world with a window of a chosen size and helpers to build rects and drive the pointer.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Test = new TestWorld();
        World.Screen.SetSize(width, height);
    }

    public TestWorld Test { get; }

    public EngineWorld World => Test.World;

    public UiSystem Ui => World.GetSystem<UiSystem>();

    public Canvas CreateCanvas(string name = "canvas", int sortOrder = 0)
    {
        var obj = Test.Create(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child with a rect anchored at the parent's top-left corner (pivot there too).</summary>
    public static UiRect AddRect(GameObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.CreateChild(name);
        var rect = obj.AddComponent<UiRect>();
        rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return rect;
    }

    public static Image AddImage(GameObject parent, string name, float x, float y, float width, float height) =>
        AddRect(parent, name, x, y, width, height).GameObject.AddComponent<Image>();

    public static Button AddButton(GameObject parent, string name, float x, float y, float width, float height)
    {
        var image = AddImage(parent, name, x, y, width, height);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>One frame with the pointer at <paramref name="position"/>, held or not; the press and release flags follow from the previous frame.</summary>
    public void Pointer(Vector2 position, bool down)
    {
        World.Input.BeginFrame();
        World.Input.SetPointer(position, down);
        Test.Step();
    }

    public void Press(float x, float y) => Pointer(new Vector2(x, y), true);

    public void Release(float x, float y) => Pointer(new Vector2(x, y), false);

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public UiDrawList Draw()
    {
        var list = new UiDrawList();
        Ui.BuildDrawList(list);
        return list;
    }
}
