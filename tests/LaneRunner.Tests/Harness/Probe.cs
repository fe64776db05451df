/*
 * Appends one "label:event" line to Journal for each callback, ping, contact or coroutine turn, so
 * a test can check order by comparing strings. Journal is a replaceable field: each probe starts
 * with its own list, and probes given the same list record their events interleaved. Label then
 * tells them apart.
 */
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Tests.Harness;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "p";
    public int Calls;
    public List<BoxCollider> Contacts = new();

    private void Note(string what) => Journal.Add(Label + ":" + what);

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnTriggerContact(BoxCollider other)
    {
        Contacts.Add(other);
        Note("contact:" + other.SceneObject.Name);
    }

    public void Ping() { Calls++; Note("ping"); }

    /// <summary>
    /// Notes a tick before its first wait, so the first entry needs no elapsed interval. The loop
    /// has no end of its own, so whoever runs it has to stop it.
    /// </summary>
    public IEnumerator<Wait> Ticker(float every)
    {
        while (true)
        {
            Note("tick");
            yield return Wait.Seconds(every);
        }
    }

    public IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            Note("step");
            yield return Wait.NextFrame;
        }
    }
}
