/*
 * Checks what Host.Copy does with the fields of components when it copies a template and its
 * children. References to objects or components inside the template must lead to their
 * counterparts in the copy, references to anything outside must stay as they are, and arrays and
 * lists must be new. Group offers public fields for this, while Walker adds private, auto-property
 * and inherited ones. Both tests also read the template afterwards, to see that copying left it
 * alone.
 */
using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Scenes;

/// <summary>
/// Carries one field for each kind of value the copier meets: an array and a list of objects, an
/// array of plain values, and a single reference that the test points outside the template.
/// </summary>
public sealed class Group : Component
{
    public SceneObject[] Items = [];
    public List<SceneObject> Pulled = new();
    public Vector3[] Places = [];
    public SceneObject? Outside;
    /// <summary>
    /// Counts OnCreated calls. It stays 0 on a template, so 1 on a copy means the call came exactly
    /// once.
    /// </summary>
    public int Created;
    protected internal override void OnCreated() => Created++;
}

public class ObjectCopierTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_shares_nothing_mutable_and_takes_local_values()
    {
        using var t = new TestHost();
        var outside = t.Host.CreateObject("outside");
        var template = t.Host.CreateTemplate("group");
        template.LocalPosition = new Vector3(0, 1, 2);
        var coin = t.Host.CreateObject("coin", template);
        var g = template.AddComponent<Group>();
        g.Items = [coin];
        g.Places = [new Vector3(1, 2, 3)];
        g.Outside = outside;
        var graph = new AnimationGraph("idle").Parameter("Dead", ParameterKind.Bool).State("idle", new AnimationClip("idle", 1));
        var anim = template.AddComponent<AnimationController>();
        anim.Graph = graph;
        Assert.Equal(0, g.Created);

        var segment = t.Host.CreateObject("segment");
        segment.LocalPosition = new Vector3(0, 0, 100);
        var copy = t.Host.Copy(template, segment);
        var cg = copy.GetComponent<Group>()!;
        Assert.Equal(1, cg.Created);
        Assert.Equal(0, g.Created);
        Assert.NotSame(coin, cg.Items[0]);
        // The array entry must be the copy's own child, not merely some other object.
        Assert.Same(copy.Children[0], cg.Items[0]);
        Assert.Same(outside, cg.Outside);
        Assert.NotSame(g.Places, cg.Places);
        Assert.NotSame(g.Pulled, cg.Pulled);
        Assert.Equal(new Vector3(0, 1, 2), copy.LocalPosition);
        // The local place is taken over unchanged and the segment's z of 100 is added: 100 + 2 =
        // 102.
        Assert.Equal(new Vector3(0, 1, 102), copy.Position);
        // Parameter values belong to each controller, so setting Dead on the copy must not reach
        // the template.
        copy.GetComponent<AnimationController>()!.SetBool("Dead", true);
        Assert.False(anim.GetBool("Dead"));
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Private_fields_backing_fields_and_base_type_fields_are_pointed_at_the_copy()
    {
        using var t = new TestHost();
        var outside = t.Host.CreateObject("outside");
        var template = t.Host.CreateTemplate("walker");
        var legs = t.Host.CreateObject("legs", template);
        var w = template.AddComponent<Walker>();
        var partner = legs.AddComponent<Inert>();
        w.Target = legs;          // private field behind a property
        w.Partner = partner;      // auto-property
        w.Visit(legs);            // private read-only list of the base type
        w.Visit(outside);

        var copy = t.Host.Copy(template);
        var cw = copy.GetComponent<Walker>()!;
        var clegs = copy.FindChild("legs")!;
        Assert.Same(clegs, cw.Target);
        Assert.Same(clegs.GetComponent<Inert>(), cw.Partner);
        Assert.NotSame(w.Visited, cw.Visited);
        // One list holds both kinds: legs is swapped for the copy's child, outside is kept, and
        // the order stays.
        Assert.Equal([clegs, outside], cw.Visited);
        Assert.Equal([legs, outside], w.Visited);
        Assert.Equal(1, clegs.GetComponent<Inert>()!.Created);
    }
}
