/*
 * Each Update hands the current mixer to the stream, which calls back into Fill whenever it needs
 * samples; while the stream is not playing, the mixer is moved on by the frame's time instead.
 */
using LaneRunner.Platform.Audio;

namespace LaneRunner.Desktop.Audio;

/// <summary>The engine's mixer played through the sound device, or time passing silently without one.</summary>
internal sealed class DesktopAudioOutput : IAudioOutput
{
    private readonly StreamAudioOutput _stream;
    private AudioMixer? _mixer;

    public DesktopAudioOutput(bool openDevice, Action<string>? log)
    {
        _stream = new StreamAudioOutput(Fill, AudioMixer.SampleRate, channels: 1, openDevice, log);
    }

    public bool IsAudible => _stream.IsPlaying;

    public void Update(AudioMixer mixer, float unscaledDeltaTime)
    {
        if (!_stream.IsPlaying)
        {
            mixer.Skip(unscaledDeltaTime);
            return;
        }
        _mixer = mixer;
        _stream.Update();
    }

    /// <summary>
    /// Reached from _stream.Update, just after _mixer is set.
    /// </summary>
    private void Fill(Span<short> samples)
    {
        if (_mixer is null) samples.Clear();
        else _mixer.Mix(samples);
    }

    public void Dispose() => _stream.Dispose();
}
