/*
 * Runs several game hosts in one process and checks that they share no state. The game's static
 * properties answer for the current host, and stepping a host makes it current until another is
 * stepped, so the tests step a host just before they read or set a property for it. Reflection
 * supplies the properties, the service slots and the static fields; FreshValue and Needed make the
 * objects that the tests put in. Other tests compare what two hosts show after only one of them
 * has played.
 */
using System.Linq.Expressions;
using System.Reflection;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game;

/// <summary>
/// Two games in one process, as the tests run them: whatever one host registers, makes or changes
/// stays in that host. The singletons and services are found by reflection, so a new one is
/// covered the day it is written.
/// </summary>
public class HostsSideBySideTests
{
    /// <summary>Every static field-like property of the game that can be set: the game's singletons.</summary>
    private static List<PropertyInfo> Singletons() =>
        typeof(GameManager).Assembly.GetTypes()
            .SelectMany(t => t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(p => p.GetMethod != null && p.SetMethod != null && !p.PropertyType.IsValueType)
            .OrderBy(p => p.DeclaringType!.Name + "." + p.Name)
            .ToList();

    /// <summary>
    /// Serves as the key in the seen set and the theory data as well as in messages. It leaves out
    /// the namespace, so two classes of the same name with a property of the same name would share
    /// one key.
    /// </summary>
    private static string Name(PropertyInfo p) => p.DeclaringType!.Name + "." + p.Name;

    [Fact]
    public void The_game_has_singletons_to_check()
    {
        var names = Singletons().Select(Name).ToList();
        // A few that must be found, so a change in how they are declared cannot empty the checks.
        Assert.Contains("GameManager.gm", names);
        Assert.Contains("AudioManager.am", names);
        Assert.Contains("Localization.Instance", names);
    }

    [Fact]
    public void Every_singleton_read_while_a_host_is_current_is_that_hosts_own()
    {
        // Holds the singletons that had a value in both hosts at once in at least one scene.
        var seen = new HashSet<string>();
        // A singleton may be null in one scene and set in another, so the names are gathered over
        // three scenes before the check at the end.
        foreach (int scene in new[] { 0, 1, 2 })
        {
            using var a = new GameTestHost(seed: 5, startScene: scene);
            using var b = new GameTestHost(seed: 5, startScene: scene);
            a.WaitForScene(scene);
            b.WaitForScene(scene);
            foreach (var p in Singletons())
            {
                // The step makes host A current, so the read after it is A's; the next pair does
                // the same for B. Two reads without a step between them would ask the same host
                // twice.
                a.Step();
                object? inA = p.GetValue(null);
                b.Step();
                object? inB = p.GetValue(null);
                // Ownership is checked before the null test below, so a component present in only
                // one host is still checked.
                if (inA is Component ca) Assert.True(ca.Host == a.Host, $"{Name(p)} read in host A is host B's ({scene})");
                if (inB is Component cb) Assert.True(cb.Host == b.Host, $"{Name(p)} read in host B is host A's ({scene})");
                if (inA is null || inB is null) continue;
                seen.Add(Name(p));
                // Shared stateless functions (a lambda without captures) are one object; anything else is not.
                if (inA is not Delegate) Assert.False(ReferenceEquals(inA, inB), $"{Name(p)} is one object in both hosts ({scene})");
            }
        }
        // Null values are skipped above, so a singleton that is never set would pass without
        // having been compared; here it fails by name.
        Assert.All(Singletons().Select(Name), n => Assert.True(seen.Contains(n), $"{n} was never set in any scene"));
    }

    /// <summary>A stand-in for a service interface, so that any interface-typed singleton can be given a value of its own.</summary>
    public class Stand : DispatchProxy
    {
        /// <summary>
        /// Each call is answered with null. The tests need the object only for its identity, but
        /// host A is stepped while it is in place, so the game may call it.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }

    /// <summary>
    /// Makes a new object that no host can already hold, so that a comparison by reference tells
    /// whose value is read. Delegates, interfaces and classes each need their own way, since only
    /// the type is known here.
    /// </summary>
    private static object FreshValue(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            // Builds a function with the delegate's own parameters that ignores them and returns
            // the default: for a Func<int, string> it is x => null. Compiling it on each call
            // gives a new object, where a lambda without captures written in the source would be
            // one shared object.
            var parameters = invoke.GetParameters().Select(x => Expression.Parameter(x.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        // Two type parameters and no arguments pick out the generic Create, whose types can be
        // filled in at run time.
        if (type.IsInterface)
            return typeof(DispatchProxy).GetMethod(nameof(DispatchProxy.Create), 2, Type.EmptyTypes)!
                .MakeGenericMethod(type, typeof(Stand)).Invoke(null, null)!;
        // No constructor runs, so a class that needs arguments can be made too, with its fields
        // left at zero and null. An abstract class would throw here.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
    }

    [Fact]
    public void A_value_set_in_one_host_is_never_seen_from_another()
    {
        // Components are left out because they must belong to a scene object of some host; the
        // theory over ComponentSingletons covers them.
        var values = Singletons().Where(p => !typeof(Component).IsAssignableFrom(p.PropertyType)).ToList();
        Assert.NotEmpty(values);
        using var a = new GameTestHost(seed: 5, startScene: 1);
        using var b = new GameTestHost(seed: 5, startScene: 1);
        a.WaitForScene(1);
        b.WaitForScene(1);
        foreach (var p in values)
        {
            // The order carries the test: B's value is noted, A is made current and given a new
            // one, then B must still show the old and A the new.
            b.Step();
            object? before = p.GetValue(null);
            a.Step();
            object mine = FreshValue(p.PropertyType);
            p.SetValue(null, mine);
            b.Step();
            Assert.True(ReferenceEquals(before, p.GetValue(null)), $"{Name(p)} set in host A changed it in host B");
            a.Step();
            Assert.True(ReferenceEquals(mine, p.GetValue(null)), $"{Name(p)} set in host A was not kept there");
        }
    }

    /// <summary>
    /// Looked up by name alone, which throws if SceneObject has more than one public AddComponent.
    /// The type argument is filled in for each singleton, as it is known only at run time.
    /// </summary>
    private static readonly MethodInfo addComponent = typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!;

    /// <summary>
    /// Hands out names and not PropertyInfo objects, because xUnit can serialise strings and so
    /// list each singleton as a test of its own. The test finds the property again by that name.
    /// </summary>
    public static TheoryData<string> ComponentSingletons()
    {
        var data = new TheoryData<string>();
        foreach (var p in Singletons().Where(p => typeof(Component).IsAssignableFrom(p.PropertyType))) data.Add(Name(p));
        return data;
    }

    [Theory]
    [MemberData(nameof(ComponentSingletons))]
    public void A_singleton_made_in_one_host_outside_a_frame_while_another_is_current_is_kept_by_its_own_host(string singleton)
    {
        var p = Singletons().Single(x => Name(x) == singleton);
        // A host of the engine alone, then a whole game made after it, which is now the current host.
        using var a = new TestHost(rethrow: false);
        using var b = new GameTestHost(seed: 5, startScene: 1);
        b.WaitForScene(1);
        // May be null when scene 1 does not make this singleton; then it must still be null after
        // host A has made one.
        var theirs = (Component?)p.GetValue(null);
        // The premise of the test: the component below is made in A while B is current. Stepping A
        // before that point would leave nothing to prove.
        Assert.True(GameHost.Current == b.Host);

        // What the singleton declares it needs is made in host A first, where its own scene would hold it.
        foreach (var needed in Needed(p.PropertyType))
            addComponent.MakeGenericMethod(needed).Invoke(a.Host.CreateObject("needed-" + needed.Name), null);
        var mine = (Component)addComponent.MakeGenericMethod(p.PropertyType).Invoke(a.Host.CreateObject("made-outside-a-frame"), null)!;

        Assert.True(GameHost.Current == b.Host, "making a component changed the current host");
        Assert.False(mine.IsDestroyed, $"a {p.PropertyType.Name} made in host A took host B's for its own and left");
        Assert.True(ReferenceEquals(theirs, p.GetValue(null)), $"{singleton} in host B changed");
        if (theirs != null) Assert.False(theirs.IsDestroyed);
        // Makes A current for the read below and lets a whole frame pass, so that a removal put
        // off to the end of the frame would show.
        a.Step();
        Assert.True(ReferenceEquals(mine, p.GetValue(null)), $"{singleton} in host A is not the one made there");
        Assert.False(mine.IsDestroyed || mine.SceneObject.IsDestroyed, $"host A dropped its {p.PropertyType.Name} at the end of the frame");
        b.Step();
        Assert.True(ReferenceEquals(theirs, p.GetValue(null)), $"{singleton} in host B changed after host A's frame");
    }

    /// <summary>
    /// Yields the type of each field marked with NeedsAttribute. It climbs class by class because
    /// reflection does not return a base class's private fields when asked about the derived type.
    /// It does not follow the needs of the needed types themselves.
    /// </summary>
    private static IEnumerable<Type> Needed(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<NeedsAttribute>() != null) yield return f.FieldType;
    }

    /// <summary>
    /// Reaches a private field by its name, so renaming slots in HostServices breaks this at run
    /// time and not at compile time. An index stands for the same service type in every host, which
    /// is what lets two arrays be compared slot by slot.
    /// </summary>
    private static object?[] Slots(GameHost host) =>
        (object?[])typeof(HostServices).GetField("slots", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(host.Services)!;

    [Fact]
    public void No_service_a_host_holds_is_held_or_reached_by_another()
    {
        using var a = new GameTestHost(seed: 5, startScene: 2);
        using var bare = new TestHost();
        using var b = new GameTestHost(seed: 5, startScene: 2);
        a.WaitForScene(2);
        b.WaitForScene(2);
        a.Step(60);

        var inA = Slots(a.Host);
        // A floor, so that the loop below cannot pass merely because the array is nearly empty.
        Assert.True(inA.Count(x => x != null) >= 10, "the game registered fewer services than it has singletons");
        foreach (var other in new[] { bare.Host, b.Host })
        {
            var there = Slots(other);
            for (int i = 0; i < inA.Length; i++)
            {
                if (inA[i] is not { } service) continue;
                // The arrays may differ in length; a slot past the end counts as empty. With 12
                // slots in A and 4 in the other host, slots 4 to 11 have nothing to compare.
                object? same = i < there.Length ? there[i] : null;
                Assert.False(ReferenceEquals(service, same), $"{service.GetType().Name} is registered in two hosts");
                if (same is Component c) Assert.True(c.Host == other, $"{c.GetType().Name} registered in a host is another host's");
            }
        }
        // The engine's own parts of each host: its clock, scenes, physics, input, UI, settings, log and the rest.
        foreach (var part in typeof(GameHost).GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // A value type is boxed anew on each read, so comparing references would say nothing
            // about sharing, and an indexer cannot be read without arguments.
            if (part.PropertyType.IsValueType || part.GetIndexParameters().Length > 0) continue;
            object? mine = part.GetValue(a.Host), theirs = part.GetValue(b.Host);
            if (mine is null) continue;
            Assert.False(ReferenceEquals(mine, theirs), $"GameHost.{part.Name} is one object in two hosts");
        }
    }

    /// <summary>What a player could see of a host's world and interface, without stepping it.</summary>
    private static List<string> Looks(GameHost host)
    {
        var shapes = new List<ShapeRenderer>();
        var texts = new List<UiText>();
        var images = new List<UiImage>();
        host.FindComponents(shapes);
        host.FindComponents(texts);
        host.FindComponents(images);
        // Values are written out as text at once, which fixes them at this moment. Keeping the
        // components would compare each with itself later and find no change. The entries carry no
        // key, so two lists are matched by position.
        var looks = new List<string>();
        foreach (var s in shapes)
            looks.Add($"{s.SceneObject.Name} {s.SceneObject.ActiveInHierarchy} {s.SceneObject.Position} {s.Size} {s.Alpha} {s.Material.Color}");
        foreach (var t in texts) looks.Add($"{t.SceneObject.Name} {t.SceneObject.ActiveInHierarchy} {t.Text} {t.Color}");
        foreach (var i in images) looks.Add($"{i.SceneObject.Name} {i.SceneObject.ActiveInHierarchy} {i.Color} {i.Alpha}");
        return looks;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Playing_in_one_host_changes_nothing_another_host_shows(int scene)
    {
        using var a = new GameTestHost(seed: 8, startScene: scene, autoplay: true);
        using var b = new GameTestHost(seed: 8, startScene: scene, autoplay: true);
        a.WaitForScene(scene);
        b.WaitForScene(scene);
        // Far enough for pickups, with their pulsing glow, to be on the road.
        b.Step(900);
        // Host B is not stepped from here on, so any difference in the second list comes from host
        // A's frames.
        var before = Looks(b.Host);

        a.Step(1000);

        var after = Looks(b.Host);
        // Compared first because Zip stops at the end of the shorter list and would pass over
        // added or missing entries.
        Assert.Equal(before.Count, after.Count);
        Assert.Empty(before.Zip(after).Where(x => x.First != x.Second).Select(x => x.First + "  →  " + x.Second).Take(5));
    }

    [Fact]
    public void Each_host_turns_through_the_loading_tips_from_the_first_whatever_another_shows()
    {
        string FirstTip(GameTestHost t)
        {
            t.WaitForScene(0);
            t.Click("PlayButton");
            t.StepUntil(() => t.Host.FindObject("LoadingTip") != null, 600, "the loading tip");
            return t.Host.FindObject("LoadingTip")!.GetComponent<UiText>()!.Text;
        }

        using var a = new GameTestHost(seed: 3);
        using var b = new GameTestHost(seed: 3);
        // A shows its tip before B leaves its first scene. A position kept for the whole process
        // would have moved on by then, and B would show the second tip.
        string tipA = FirstTip(a);
        Assert.Equal(tipA, FirstTip(b));
    }
    /// <summary>
    /// Static fields that can be written after start-up are shared by every host in the process.
    /// Those the engine and the game have, each for a reason that holds whatever the hosts do.
    /// </summary>
    private static readonly Dictionary<string, string> sharedOnPurpose = new()
    {
        ["HostServices.typeCount"] = "hands out one slot number per service type; the slots are each host's",
        ["GameSounds.cachePath"] = "the sounds are made once for the process, and the program says where to keep them",
        ["GameSounds.withoutSamples"] = "the sounds are made once for the process, and only the program knows whether anything can hear them",
        ["GameSounds.cacheNote"] = "what keeping the process's sounds came to, for the program's log",
    };

    [Fact]
    public void No_writable_static_field_is_shared_between_hosts_unless_it_says_why()
    {
        var assemblies = new[] { typeof(GameHost).Assembly, typeof(GameManager).Assembly, typeof(LaneRunner.LocalServices.LocalPlatform).Assembly };
        // Constants and readonly fields cannot be assigned again after start-up and are left out,
        // as are thread-static fields and those marked CompilerGenerated, such as lambda caches
        // and the backing fields of automatic properties.
        var found = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)
                && !f.IsDefined(typeof(ThreadStaticAttribute), false))
            .Select(f => f.DeclaringType!.Name + "." + f.Name)
            .ToList();
        // Checked in one direction: each field found needs an entry with its reason, while an
        // entry that matches no field passes unnoticed.
        Assert.All(found, n => Assert.True(sharedOnPurpose.ContainsKey(n), $"{n} is one value for every host in the process"));
    }
}

