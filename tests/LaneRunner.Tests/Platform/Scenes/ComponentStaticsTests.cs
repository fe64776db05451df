using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Scenes;

/// <summary>A component type's statics are set up as its first component is made, not mid-run at their first use.</summary>
public class ComponentStaticsTests
{
    /// <summary>Where the component's static initialiser leaves its mark, outside the type itself.</summary>
    private static class Seen
    {
        public static int Initialisers;
    }

    public sealed class WithStatics : Component
    {
        private static readonly int key = Mark();

        private static int Mark()
        {
            Interlocked.Increment(ref Seen.Initialisers);
            return 7;
        }

        // The only reader of the static, and never called here: only its making may set it up.
        public int Key => key;
    }

    [Fact]
    public void Making_the_first_component_of_a_type_runs_its_static_initialiser_once()
    {
        using var t = new TestHost();
        Assert.Equal(0, Seen.Initialisers);
        t.Host.CreateObject("first").AddComponent<WithStatics>();
        Assert.Equal(1, Seen.Initialisers);
        t.Host.CreateObject("second").AddComponent<WithStatics>();
        Assert.Equal(1, Seen.Initialisers);
    }
}
