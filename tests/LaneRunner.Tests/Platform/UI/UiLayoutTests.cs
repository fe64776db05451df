using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.UI;

/// <summary>Layers keep their last layout while nothing in them moves: every change still shows by the next frame.</summary>
public class UiLayoutTests
{
    private sealed class Screens : IDisposable
    {
        public readonly TestHost T = new();
        public readonly UiImage Panel, Other, Item, Inner;

        public Screens()
        {
            Panel = Element(Layer("A"), "Panel", new Vector2(100, 50), new Vector2(400, 300));
            Other = Element(Layer("B"), "Other", new Vector2(600, 50), new Vector2(400, 300));
            Item = T.Host.CreateObject("Item", Panel.SceneObject).AddComponent<UiImage>();
            Item.Size = new Vector2(100, 40);
            // A layer inside the panel lays out its own tree from the whole screen.
            var nested = T.Host.CreateObject("Nested", Panel.SceneObject);
            nested.AddComponent<UiLayer>();
            Inner = Element(nested, "Inner", new Vector2(10, 20), new Vector2(50, 50));
            T.Step();
            T.Step();
        }

        private SceneObject Layer(string name)
        {
            var o = T.Host.CreateObject(name);
            o.AddComponent<UiLayer>();
            return o;
        }

        private UiImage Element(SceneObject parent, string name, Vector2 offset, Vector2 size)
        {
            var e = T.Host.CreateObject(name, parent).AddComponent<UiImage>();
            e.Anchor = Vector2.Zero;
            e.Pivot = Vector2.Zero;
            e.Offset = offset;
            e.Size = size;
            return e;
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("nothing", 250, 180, 100, 40)]
    [InlineData("panel offset", 350, 180, 100, 40)]
    [InlineData("panel anchor", 890, 180, 100, 40)]
    [InlineData("item size", 200, 180, 200, 40)]
    [InlineData("item pivot", 300, 200, 100, 40)]
    [InlineData("item stretch", 100, 50, 400, 300)]
    [InlineData("item to the other layer", 750, 180, 100, 40)]
    public void A_change_to_an_element_or_its_tree_is_laid_out_by_the_next_frame(string change, float x, float y, float w, float h)
    {
        using var s = new Screens();
        switch (change)
        {
            case "panel offset": s.Panel.Offset = new Vector2(200, 50); break;
            case "panel anchor": s.Panel.Anchor = new Vector2(0.5f, 0); break;
            case "item size": s.Item.Size = new Vector2(200, 40); break;
            case "item pivot": s.Item.Pivot = Vector2.Zero; break;
            case "item stretch": s.Item.Stretch = true; break;
            case "item to the other layer": s.Item.SceneObject.SetParent(s.Other.SceneObject, keepWorldPosition: false); break;
        }
        s.T.Step();
        Assert.Equal(new Rect(x, y, w, h), s.Item.LayoutRect);
        Assert.Equal(new Rect(x, y, w, h), s.Item.ScreenRect);
        // The nested layer is laid out on its own, untouched by the changes around it.
        Assert.Equal(new Rect(10, 20, 50, 50), s.Inner.LayoutRect);
    }

    [Fact]
    public void A_nested_layer_and_a_resized_window_are_laid_out_again()
    {
        using var s = new Screens();
        s.Inner.Offset = new Vector2(30, 40);
        s.T.Step();
        Assert.Equal(new Rect(30, 40, 50, 50), s.Inner.LayoutRect);
        Assert.Equal(new Rect(250, 180, 100, 40), s.Item.LayoutRect);

        // Twice the height: the same reference rectangles, twice the window pixels.
        s.T.Input.Enqueue(h => { h.Input.ScreenWidth = 2560; h.Input.ScreenHeight = 1440; });
        s.T.Step();
        Assert.Equal(new Rect(250, 180, 100, 40), s.Item.LayoutRect);
        Assert.Equal(new Rect(500, 360, 200, 80), s.Item.ScreenRect);
        Assert.Equal(new Rect(60, 80, 100, 100), s.Inner.ScreenRect);
    }
}
