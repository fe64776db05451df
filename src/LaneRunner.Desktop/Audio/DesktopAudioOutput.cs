using LaneRunner.Platform.Audio;

namespace LaneRunner.Desktop.Audio;

/// <summary>
/// The engine's mixer played through the sound device, mixed ahead on a thread of its own; or,
/// without a device, time passing silently (or mixed in the device's block size into a recording).
/// </summary>
internal sealed class DesktopAudioOutput : IAudioOutput
{
    private readonly StreamAudioOutput _stream;
    private readonly WavRecorder? _recorder;
    private readonly BlockAudioOutput? _offline;
    private readonly Action<string>? _log;
    private float[] _recordScratch = new float[StreamAudioOutput.FramesPerBuffer * 2];
    private volatile AudioMixer? _mixer;

    public DesktopAudioOutput(bool openDevice, Action<string>? log, WavRecorder? recorder = null)
    {
        _log = log;
        _recorder = recorder;
        _stream = new StreamAudioOutput(Fill, AudioMixer.SampleRate, channels: 2, openDevice, log);
        if (!_stream.IsPlaying && recorder != null) _offline = new BlockAudioOutput(recorder);
    }

    public bool IsAudible => _stream.IsPlaying;

    public void Update(AudioMixer mixer, float unscaledDeltaTime)
    {
        if (_stream.IsPlaying)
        {
            // From here on the mixing thread mixes; the game's thread only changes the voices.
            _mixer = mixer;
            return;
        }
        if (_offline != null) _offline.Update(mixer, unscaledDeltaTime);
        else mixer.Skip(unscaledDeltaTime);
    }

    /// <summary>On the mixing thread.</summary>
    private void Fill(Span<short> samples)
    {
        var mixer = _mixer;
        if (mixer is null)
        {
            samples.Clear();
            return;
        }
        if (_recorder == null)
        {
            mixer.MixStereo(samples);
            return;
        }
        if (_recordScratch.Length < samples.Length) _recordScratch = new float[samples.Length];
        var f = _recordScratch.AsSpan(0, samples.Length);
        mixer.MixStereo(f);
        _recorder.Write(f);
        for (int i = 0; i < f.Length; i++) samples[i] = (short)(f[i] * 32767f);
    }

    public void Dispose()
    {
        bool played = _stream.IsPlaying;
        _stream.Dispose();
        if (played) _log?.Invoke(_stream.FeedReport);
        if (_offline != null) _offline.Dispose();
        else _recorder?.Dispose();
    }
}
