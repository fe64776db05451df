/*
 * Checks how a component's fields marked [Needs] or [Optional] are filled when a host builds
 * objects. Each test makes small components through a TestHost, lets the batch given to Host.Build
 * end, or adds, loads or copies outside one, and then reads the fields or the WiringException.
 * User notes in OnCreated which keeper it saw, which lets a test tell what was wired by the time
 * set-up ran. AddKeeper makes the collaborator in the variations the tests need.
 */
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Scenes;

public class NeedsTests
{
    internal sealed class Keeper : Component
    {
        public string name = "";
    }

    internal interface IClock;

    internal sealed class WallClock : IClock;

    internal class User : Component
    {
        [Needs] public Keeper keeper = null!;
        [Optional] public IClock? clock;
        // What the set-up saw: wiring is done before it.
        public string? keeperAtSetUp;
        protected internal override void OnCreated() => keeperAtSetUp = keeper?.name;
    }

    /// <summary>
    /// Adds a need of its own to the keeper and clock it inherits, so the wiring has to go through
    /// the base type's fields too.
    /// </summary>
    internal sealed class DerivedUser : User
    {
        [Needs] public IClock ownClock = null!;
    }

    /// <summary>
    /// The name is set only after AddComponent returns. Inside a Build batch that is still early
    /// enough, because set-ups wait for the end of the batch.
    /// </summary>
    private static Keeper AddKeeper(TestHost t, string name, bool offer = false, bool active = true)
    {
        var o = t.Host.CreateObject("Keeper " + name);
        var k = o.AddComponent<Keeper>();
        k.name = name;
        if (offer) t.Host.Services.Offer(k);
        o.SetActive(active);
        return k;
    }

    [Theory]
    // The builder's own choice is kept.
    [InlineData("wired", "wired")]
    // The host's service comes before a component found in the scenes.
    [InlineData("service", "service")]
    // Made later in the same batch: found all the same, before any set-up runs.
    [InlineData("later in the batch", "later in the batch")]
    // Switched off, it is still the one there is.
    [InlineData("inactive", "inactive")]
    public void A_need_is_filled_before_the_set_up_from_the_builder_the_services_or_the_scenes(string where, string expected)
    {
        using var t = new TestHost();
        User u = null!;
        t.Host.Build(() =>
        {
            if (where == "service") AddKeeper(t, "in the scene");
            // This keeper is made second, so getting "service" cannot come from taking the first
            // one found.
            if (where == "service") AddKeeper(t, "service", offer: true);
            if (where == "inactive") AddKeeper(t, "inactive", active: false);
            u = t.Host.CreateObject("User").AddComponent<User>();
            // The field is set after AddComponent has returned, which works because wiring waits
            // for the batch to end. If wiring overwrote it, "in the scene" could show up instead.
            if (where == "wired") { AddKeeper(t, "in the scene"); u.keeper = AddKeeper(t, "wired"); }
            if (where == "later in the batch") AddKeeper(t, "later in the batch");
        });
        Assert.Equal(expected, u.keeperAtSetUp);
        Assert.Equal(expected, u.keeper.name);
        // Nothing here provides an IClock, and an unfilled [Optional] field stays null without
        // failing the batch.
        Assert.Null(u.clock);
    }

    [Fact]
    public void An_optional_collaborator_is_filled_when_there_and_a_base_types_needs_are_wired_for_a_derived_one()
    {
        using var t = new TestHost();
        var clock = new WallClock();
        t.Host.Services.Register<IClock>(clock);
        DerivedUser u = null!;
        t.Host.Build(() =>
        {
            AddKeeper(t, "k");
            u = t.Host.CreateObject("User").AddComponent<DerivedUser>();
        });
        Assert.Equal("k", u.keeper.name);
        Assert.Same(clock, u.clock);
        Assert.Same(clock, u.ownClock);
    }

    [Fact]
    public void A_missing_need_fails_the_batch_naming_the_component_the_field_the_type_and_the_scene()
    {
        using var t = new TestHost();
        t.Host.Scenes.Register(0, "Bare", h => h.CreateObject("Lonely").AddComponent<DerivedUser>());
        // The load itself does not throw; the error comes out of the next Step.
        t.Host.Scenes.LoadNow(0);
        var e = Assert.Throws<WiringException>(() => t.Step());
        // Both gaps are gathered into one exception, the base type's field first. The inherited
        // optional clock is empty too but is not counted, hence 2 and not 3.
        Assert.Equal(
            "2 needed collaborators are missing:\n" +
            "  DerivedUser on 'Lonely' in scene 'Bare' needs Keeper (its field 'keeper'): the host offers none and no loaded scene has one\n" +
            "  DerivedUser on 'Lonely' in scene 'Bare' needs IClock (its field 'ownClock'): the host offers none and no loaded scene has one",
            e.Message);
        // The component reported is the concrete DerivedUser, even for 'keeper', which User
        // declares.
        Assert.All(e.Missing, m => Assert.Equal(typeof(DerivedUser), m.Component));
    }

    [Fact]
    public void Outside_a_batch_a_missing_need_fails_at_once_and_no_set_up_of_a_failed_batch_runs()
    {
        using var t = new TestHost();
        var o = t.Host.CreateObject("Alone");
        // With no batch around it, AddComponent wires straight away and so throws itself.
        var e = Assert.Throws<WiringException>(() => o.AddComponent<User>());
        Assert.Equal(typeof(Keeper), Assert.Single(e.Missing).Needed);

        User inBatch = null!;
        // The builder's assignment happens before the batch fails at its end, so the component can
        // still be examined afterwards.
        Assert.Throws<WiringException>(() => t.Host.Build(() => inBatch = t.Host.CreateObject("User").AddComponent<User>()));
        Assert.Null(inBatch.keeperAtSetUp);
        // A builder that fails on its own reports its own error, not the wiring's.
        var own = Assert.Throws<InvalidCastException>(() => t.Host.Build(() =>
        {
            // This User lacks its keeper as well, so two errors compete and the builder's must
            // come out.
            t.Host.CreateObject("User").AddComponent<User>();
            throw new InvalidCastException("the builder's own");
        }));
        Assert.Equal("the builder's own", own.Message);
        // What failed is forgotten: the next wiring with everything there goes through.
        AddKeeper(t, "k");
        Assert.Equal("k", t.Host.CreateObject("User").AddComponent<User>().keeper.name);
    }

    [Fact]
    public void A_template_waits_for_its_copies_which_are_wired_where_they_are_made()
    {
        using var t = new TestHost();
        var template = t.Host.CreateTemplate("UserTemplate");
        // Nothing to find yet, and no error: a template is never wired.
        var inTemplate = template.AddComponent<User>();
        Assert.Null(inTemplate.keeper);
        var k = AddKeeper(t, "k");
        // The keeper was made after the template, yet the copy has it as soon as Copy returns.
        var copy = t.Host.Copy(template).GetComponent<User>()!;
        Assert.Same(k, copy.keeper);
        Assert.Null(inTemplate.keeper);
    }
}
