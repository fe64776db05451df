using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Audio;

/// <summary>Where mixed sound goes: the sound device in the window, nowhere headless.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Whether a device is playing sound.</summary>
    bool IsAudible { get; }

    /// <summary>Called once per frame, after the frame's game work, with the real time that passed.</summary>
    void Update(AudioMixer mixer, float unscaledDeltaTime);
}

/// <summary>Lets time pass for the voices and produces nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAudible => false;
    public void Update(AudioMixer mixer, float unscaledDeltaTime) => mixer.Skip(unscaledDeltaTime);
    public void Dispose() { }
}

/// <summary>The channels of the loaded scenes, the mixer and the global audio pause.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioChannel> channels = new(32);
    private readonly IAudioOutput output;

    internal AudioSystem(GameHost host, IAudioOutput output)
    {
        this.output = output;
        Host = host;
    }

    internal GameHost Host { get; }
    public AudioMixer Mixer { get; } = new();

    /// <summary>Where the player hears from, for the channels placed in the world; none: they play at their own volume.</summary>
    public System.Numerics.Vector3? Listener { get; set; }
    public bool IsAudible => output.IsAudible;

    /// <summary>The global audio pause: every channel stands still while it is on.</summary>
    public bool Paused
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }

    internal void Refresh(List<Component> all)
    {
        channels.Clear();
        foreach (var c in all) if (c is AudioChannel a) channels.Add(a);
    }

    internal void Update(float unscaledDt)
    {
        float dt = Paused ? 0 : unscaledDt;
        for (int i = 0; i < channels.Count; i++)
        {
            var ch = channels[i];
            if (!ch.IsDestroyed) ch.Tick(dt);
        }
        output.Update(Mixer, unscaledDt);
    }
}
