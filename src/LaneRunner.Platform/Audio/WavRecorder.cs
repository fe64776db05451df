using System.Buffers.Binary;

namespace LaneRunner.Platform.Audio;

/// <summary>
/// Writes what the mixer gives out to a 16-bit stereo WAV file at the mixer's rate, so the sound
/// of a run can be measured from outside. The header's lengths are kept right about once a second,
/// so a run that is stopped hard still leaves a file that plays up to there.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    public const int Channels = 2;
    private const int HeaderBytes = 44;
    private readonly FileStream file;
    private byte[] bytes = new byte[8192];
    private long dataBytes;
    private long sinceHeader;
    private bool failed;
    private readonly Action<string>? log;

    public WavRecorder(string path, Action<string>? log = null)
    {
        this.log = log;
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    /// <summary>A write failed (a full disk): the file does not hold the whole recording.</summary>
    public bool Failed => failed;

    /// <summary>Seconds written so far.</summary>
    public double Seconds => dataBytes / (double)(Channels * sizeof(short) * AudioMixer.SampleRate);

    /// <summary>Appends interleaved left and right samples in -1..1. Called from one thread at a time.</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (failed) return;
        int n = interleaved.Length * sizeof(short);
        if (bytes.Length < n) bytes = new byte[n];
        for (int i = 0; i < interleaved.Length; i++)
        {
            float x = Math.Clamp(interleaved[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)MathF.Round(x * 32767f));
        }
        try
        {
            file.Write(bytes, 0, n);
            dataBytes += n;
            sinceHeader += n;
            if (sinceHeader >= Channels * sizeof(short) * AudioMixer.SampleRate)
            {
                sinceHeader = 0;
                WriteHeader();
            }
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            failed = true;
            log?.Invoke($"the sound recording stopped: {e.Message}");
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * Channels * sizeof(short));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * sizeof(short));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        long at = file.Position;
        file.Position = 0;
        file.Write(h);
        file.Position = Math.Max(at, HeaderBytes);
    }

    public void Dispose()
    {
        try
        {
            if (!failed) WriteHeader();
            file.Dispose();
        }
        catch (IOException e)
        {
            failed = true;
            log?.Invoke($"the sound recording could not be finished: {e.Message}");
        }
    }
}

/// <summary>
/// Mixes as a sound device would, in blocks of <see cref="BlockFrames"/> as the frames' time
/// passes, and hands each block to a recorder: for runs without a device (headless, or a machine
/// without sound) whose sound is written to a file.
/// </summary>
public sealed class BlockAudioOutput : IAudioOutput
{
    /// <summary>The device's block: what the desktop output mixes at a time, one half of its stream's buffer.</summary>
    public const int BlockFrames = 2048;

    private readonly WavRecorder recorder;
    private readonly float[] block = new float[BlockFrames * WavRecorder.Channels];
    private double owed;

    public BlockAudioOutput(WavRecorder recorder) => this.recorder = recorder;

    public bool IsAudible => false;

    public void Update(AudioMixer mixer, float unscaledDeltaTime)
    {
        owed += Math.Max(0, unscaledDeltaTime) * AudioMixer.SampleRate;
        while (owed >= BlockFrames)
        {
            owed -= BlockFrames;
            mixer.MixStereo(block);
            recorder.Write(block);
        }
    }

    public void Dispose() => recorder.Dispose();
}
