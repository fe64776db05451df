/*
 * Checks that the rectangles the interface system keeps between frames equal what a fresh layout
 * would give. The tests build a scene in a TestHost, let it settle with Step, change something,
 * step again and read LayoutRect and ScreenRect. Two of them use the fixed scene of Screens, whose
 * rectangles can be worked out by hand. The last makes seeded random changes and compares the
 * result with a layout forced by changing the window width. Window changes are queued on the
 * host's input, so they act in the Step that follows.
 */
using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.UI;

/// <summary>Layers keep their last layout while nothing in them moves: every change still shows by the next frame.</summary>
public class UiLayoutTests
{
    /// <summary>
    /// Panel has its corner at (100, 50) and is 400 by 300, so its centre is (300, 200). Item keeps
    /// the default anchor and pivot, which centre it there: at 100 by 40 it starts at (250, 180),
    /// the position the tests set out from.
    /// </summary>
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
            // The second frame comes after one that already laid everything out, so a test's
            // change meets rectangles that are being kept and not a first layout.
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
            // With anchor and pivot at zero, Offset is the distance from the parent's top-left
            // corner to the element's own, so expected rectangles can be read off the arguments.
            e.Anchor = Vector2.Zero;
            e.Pivot = Vector2.Zero;
            e.Offset = offset;
            e.Size = size;
            return e;
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The rows follow from Item being centred in its parent. An anchor of 0.5 adds half of the
    /// 1280 width to Panel's offset: it starts at 740, its centre is 940 and Item starts at 890.
    /// With a zero pivot Item hangs by its corner from (300, 200). Under Other, which spans 600 to
    /// 1000, the centre is 800 and Item starts at 750.
    /// </summary>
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
        // "nothing" matches no case: that row shows that a frame without changes leaves the kept
        // rectangle as it was.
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
        // At the starting window size one reference unit is one window pixel, so both rectangles
        // have the same numbers.
        Assert.Equal(new Rect(x, y, w, h), s.Item.ScreenRect);
        // The nested layer is laid out on its own, untouched by the changes around it.
        Assert.Equal(new Rect(10, 20, 50, 50), s.Inner.LayoutRect);
    }

    [Fact]
    public void A_nested_layer_and_a_resized_window_are_laid_out_again()
    {
        using var s = new Screens();
        // Inner belongs to a layer inside Panel's tree, so the change has to be noticed there,
        // while Item in the outer layer keeps its place.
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

    /// <summary>
    /// Elements moved, objects moved between parents (inside a layer, to another layer, out of every
    /// layer and back), copied and hidden, a few at a time over many frames: after each frame every
    /// rectangle is the one a layout of the whole screen gives.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Rectangles_kept_between_layouts_are_those_a_whole_layout_gives(int seed)
    {
        // The seed fixes the whole sequence of changes, so a failing row can be run again exactly.
        using var t = new TestHost();
        var rng = new Random(seed);
        var holder = t.Host.CreateObject("Holder"); // in no layer
        // Holder stays at index 0. Picks that start at index 1 leave it out, and a pick over the
        // whole list can move an object out of the layers.
        var parents = new List<SceneObject> { holder };
        var elements = new List<UiElement>();
        for (int l = 0; l < 2; l++)
        {
            var layer = t.Host.CreateObject("Layer" + l);
            layer.AddComponent<UiLayer>().SortOrder = l;
            parents.Add(layer);
        }
        // A layer inside a tree, and objects without an element that pass their parent's rectangle on.
        var nested = t.Host.CreateObject("Nested", parents[1]);
        nested.AddComponent<UiLayer>();
        parents.Add(nested);
        for (int i = 0; i < 24; i++)
        {
            var o = t.Host.CreateObject("O" + i, parents[1 + rng.Next(parents.Count - 1)]);
            // Objects 4, 9, 14 and 19 get no element, which leaves 20 elements to begin with.
            if (i % 5 != 4) elements.Add(o.AddComponent<UiImage>());
            parents.Add(o);
        }
        t.Step();

        float V() => rng.Next(-200, 400);
        for (int frame = 0; frame < 120; frame++)
        {
            for (int n = rng.Next(1, 5); n > 0; n--)
            {
                var e = elements[rng.Next(elements.Count)];
                var o = parents[1 + rng.Next(parents.Count - 1)];
                switch (rng.Next(8))
                {
                    case 0: e.Offset = new Vector2(V(), V()); break;
                    // V gives -200 to 399, so a size runs from 0 to 599: it can be zero but not
                    // negative.
                    case 1: e.Size = new Vector2(V() + 200, V() + 200); break;
                    case 2: e.Anchor = new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f); break;
                    case 3: e.Pivot = new Vector2(rng.Next(3) / 2f, rng.Next(3) / 2f); break;
                    case 4: e.Stretch = !e.Stretch; break;
                    case 5:
                        var to = parents[rng.Next(parents.Count)];
                        // An object must not be put under itself or its own descendant, which
                        // would close a loop in the tree.
                        if (!IsUnder(to, o)) o.SetParent(to, keepWorldPosition: false);
                        break;
                    case 6:
                        // Copies are made in 12 of the 120 frames at most, which limits how fast
                        // the trees grow.
                        if (frame % 10 == 0)
                        {
                            var copy = t.Host.Copy(o, parents[1 + rng.Next(2)]);
                            parents.Add(copy);
                            if (UiSystem.ElementOf(copy) is { } ce) elements.Add(ce);
                        }
                        break;
                    case 7: o.SetActive(!o.ActiveSelf); break;
                }
            }
            t.Step();
            // The rectangles are taken into a list now, because the two forced layouts below
            // overwrite what the elements hold.
            var kept = Rects(elements);
            // A window of another width and back lays out everything again.
            t.Input.Enqueue(h => h.Input.ScreenWidth = 1281);
            t.Step();
            // The width has to return to 1280 before comparing, since screen rectangles depend on
            // the window. The next round of changes then starts from a full layout.
            t.Input.Enqueue(h => h.Input.ScreenWidth = 1280);
            t.Step();
            Assert.Equal(Rects(elements), kept);
        }
    }

    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        // The walk starts at the object itself, so an object counts as being under itself; a null
        // start gives false.
        for (; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static List<(string, Rect, Rect)> Rects(List<UiElement> elements) =>
        elements.Select(e => (e.SceneObject.Name, e.LayoutRect, e.ScreenRect)).ToList();
}
