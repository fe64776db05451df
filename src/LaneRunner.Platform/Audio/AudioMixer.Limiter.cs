namespace LaneRunner.Platform.Audio;

public sealed partial class AudioMixer
{
    /// <summary>
    /// A peak limiter that sees <see cref="Lookahead"/> samples ahead: its gain is already down when a
    /// peak arrives, so it never clips and never bends a wave's top, and it recovers slowly so that
    /// the pumping stays unheard. A mix under <see cref="Ceiling"/> passes unchanged (delayed).
    /// </summary>
    private sealed class Limiter(int channels)
    {
        public const int Lookahead = 64;
        public const float Ceiling = 0.93f;
        public int Channels { get; } = channels;
        // Both sides of a stereo mix share one gain, so a peak on one side never moves the picture.
        private readonly float[] delay = new float[Lookahead * channels];
        private int at;
        private float gain = 1;
        // The gain falls to the wanted level well inside the look-ahead, and rises back over about 150 ms.
        private static readonly float Attack = 1 - MathF.Exp(-6f / Lookahead);
        private static readonly float Recover = 1 - MathF.Exp(-1f / (0.15f * SampleRate));

        public void Process(Span<float> samples, float master, AudioMixer meters)
        {
            float peakIn = meters.PeakBeforeLimiter, peakOut = meters.PeakOut;
            long over = meters.OverCount;
            int ch = Channels;
            for (int i = 0; i + ch <= samples.Length; i += ch)
            {
                for (int c = 0; c < ch; c++)
                {
                    float x = samples[i + c] * master;
                    float ax = Math.Abs(x);
                    if (ax > peakIn) peakIn = ax;
                    if (ax > 1f) over++;
                    delay[at + c] = x;
                }
                at = at + ch == delay.Length ? 0 : at + ch;
                // The loudest of what is about to come out decides the gain.
                float loudest = 0;
                for (int k = 0; k < delay.Length; k++)
                {
                    float a = Math.Abs(delay[k]);
                    if (a > loudest) loudest = a;
                }
                float wanted = loudest > Ceiling ? Ceiling / loudest : 1f;
                gain += (wanted - gain) * (wanted < gain ? Attack : Recover);
                for (int c = 0; c < ch; c++)
                {
                    float y = delay[at + c] * gain;
                    // What the attack has not quite caught is at most a hair over the ceiling.
                    if (y > 1f) y = 1f; else if (y < -1f) y = -1f;
                    float ay = Math.Abs(y);
                    if (ay > peakOut) peakOut = ay;
                    samples[i + c] = y;
                }
            }
            meters.PeakBeforeLimiter = peakIn;
            meters.OverCount = over;
            meters.PeakOut = peakOut;
        }
    }
}
