namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>
/// Renders a checked recipe into a clip: every layer note by note (oscillator or noise → filters → drive →
/// envelope), summed with gain and pan, then the recipe's own filters, drive and echo, then the finish
/// (loop seam, fade, level). Runs when scene data first names a recipe; the result is cached by the caller.
/// </summary>
internal static class Synthesiser
{
    public const int Rate = AudioClip.DefaultSampleRate;

    // Trailing samples this far (80 dB) below the peak are dropped from a sound that has no set length.
    private const double SilenceBelowPeak = 1e-4;

    private static readonly EnvelopeSettings DefaultEnvelope = new();

    private static readonly FilterSettings DcBlock = new() { Type = "highpass", Cutoff = 10f };

    public static AudioClip Render(SoundRecipe recipe, string name)
    {
        int channels = recipe.Stereo ? 2 : 1;
        bool loop = recipe.Loop;
        double length = recipe.Length ?? NaturalLength(recipe);
        int loopFrames = loop ? Frames(length) : 0;
        int crossFrames = loop ? Math.Max(1, Frames(recipe.Crossfade)) : 0;
        int renderFrames = loop ? loopFrames + crossFrames : Math.Max(1, Frames(length));
        int outFrames = loop ? loopFrames : renderFrames;
        // In a loop every steady frequency is rounded to whole cycles of the loop, so the end meets the start.
        double loopSeconds = loop ? loopFrames / (double)Rate : 0;
        double renderSeconds = renderFrames / (double)Rate;

        var mix = new double[channels][];
        for (int c = 0; c < channels; c++) mix[c] = new double[outFrames];
        var layerBuffer = new double[renderFrames];

        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            var layer = recipe.Layers[li];
            _ = Waveforms.TryParse(layer.Wave, out var wave); // the recipe was checked when it was read
            Array.Clear(layerBuffer);
            RenderLayer(recipe, li, layer, wave, layerBuffer, renderSeconds, loopSeconds);
            if (loop) CloseLoop(layerBuffer, loopFrames, crossFrames, equalPower: Waveforms.IsNoise(wave));
            if (layer.Echo is { } echo) Echo(layerBuffer, outFrames, echo, cyclic: loop);
            if (channels == 1)
            {
                var m = mix[0];
                for (int i = 0; i < outFrames; i++) m[i] += layerBuffer[i];
            }
            else
            {
                // Equal-power pan, scaled so the centre keeps full level in each channel.
                double angle = (Math.Clamp(layer.Pan, -1f, 1f) + 1) * Math.PI / 4;
                double gl = Math.Cos(angle) * Math.Sqrt(2), gr = Math.Sin(angle) * Math.Sqrt(2);
                var l = mix[0];
                var r = mix[1];
                for (int i = 0; i < outFrames; i++)
                {
                    l[i] += layerBuffer[i] * gl;
                    r[i] += layerBuffer[i] * gr;
                }
            }
        }

        foreach (var channel in mix)
        {
            foreach (var f in recipe.Filters) FilterWhole(channel, f, length, loopSeconds, cyclic: loop);
            if (recipe.Drive > 0) Saturate(channel, recipe.Drive);
            if (recipe.Echo is { } echo) Echo(channel, outFrames, echo, cyclic: loop);
            // Uneven waves and saturation leave a constant offset, which would thump when the sound starts or stops.
            FilterWhole(channel, DcBlock, length, loopSeconds, cyclic: loop);
        }

        return Finish(recipe, name, mix, outFrames, loop);
    }

    // ----- layers and notes -----

    private static void RenderLayer(SoundRecipe recipe, int index, SoundLayer layer, WaveKind wave, double[] buffer, double renderSeconds, double loopSeconds)
    {
        var noise = NoiseRandom.For(recipe.Seed, index, 0);
        var jitter = NoiseRandom.For(recipe.Seed, index, 1);
        var rep = layer.Repeat;
        int count = rep?.Count ?? 1;
        double start = layer.Offset;
        double interval = rep?.Interval ?? 0;
        double gain = layer.Gain, pitch = 1;
        double gate = layer.Duration ?? Math.Max(0, renderSeconds - layer.Offset);
        for (int k = 0; k < count; k++)
        {
            double t0 = start, p = pitch, g = gain;
            if (rep != null)
            {
                if (rep.TimeJitter > 0) t0 = Math.Max(0, t0 + jitter.NextSigned() * rep.TimeJitter * interval);
                if (rep.PitchJitter > 0) p *= Math.Pow(2, jitter.NextSigned() * rep.PitchJitter / 12);
                if (rep.GainJitter > 0) g *= 1 - rep.GainJitter * jitter.NextDouble();
            }
            RenderNote(layer, wave, buffer, (int)Math.Round(t0 * Rate), gate, p, g, ref noise, ref jitter, loopSeconds);
            if (rep == null) break;
            start += interval;
            interval *= rep.IntervalScale;
            gain *= rep.GainScale;
            pitch *= rep.PitchScale;
        }
    }

    private static void RenderNote(SoundLayer layer, WaveKind wave, double[] buffer, int startFrame, double gate, double pitch, double gain,
        ref NoiseRandom noise, ref NoiseRandom jitter, double loopSeconds)
    {
        if (startFrame >= buffer.Length || gain == 0) return;
        var env = new EnvelopeShape(layer.Envelope ?? DefaultEnvelope, gate);
        int frames = Math.Min(buffer.Length - startFrame, (int)Math.Ceiling(env.End * Rate));
        bool isNoise = Waveforms.IsNoise(wave);

        int unison = isNoise ? 1 : Math.Clamp(layer.Unison, 1, 8);
        Span<double> phase = stackalloc double[unison];
        Span<double> spread = stackalloc double[unison];
        bool steady = layer.Contour == null && layer.FrequencyEnd == null;
        for (int j = 0; j < unison; j++)
        {
            double cents = unison == 1 ? 0 : layer.Detune * (2.0 * j / (unison - 1) - 1);
            spread[j] = Math.Pow(2, cents / 1200);
            phase[j] = unison == 1 ? 0 : jitter.NextDouble();
            if (steady && loopSeconds > 0) spread[j] = Snap(layer.Frequency * pitch * spread[j], loopSeconds) / (layer.Frequency * pitch);
        }
        double unisonLevel = 1 / Math.Sqrt(unison);
        double sweep = layer.SweepTime ?? Math.Max(gate, 1e-6);
        double f0 = layer.Frequency * pitch;
        double ratio = layer.FrequencyEnd is { } fe ? fe / layer.Frequency : 1;
        var contour = layer.Contour;

        double vibRate = 0, vibDepth = 0, tremRate = 0, tremDepth = 0;
        if (layer.Vibrato is { } v) { vibRate = Snap(v.Rate, loopSeconds); vibDepth = v.Depth; }
        if (layer.Tremolo is { } tr) { tremRate = Snap(tr.Rate, loopSeconds); tremDepth = tr.Depth; }

        var filters = layer.Filters.Count == 0 ? Array.Empty<FilterState>() : new FilterState[layer.Filters.Count];
        for (int k = 0; k < filters.Length; k++) filters[k] = new FilterState(layer.Filters[k], gate, loopSeconds);

        var colour = new NoiseColour();
        double drive = layer.Drive, driveNorm = drive > 0 ? 1 / Math.Tanh(drive) : 1;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            double x;
            if (isNoise)
            {
                double w = noise.NextSigned();
                x = wave == WaveKind.White ? w : wave == WaveKind.Pink ? colour.Pink(w) : colour.Brown(w);
            }
            else
            {
                double f = contour != null ? ContourAt(contour, t) * pitch
                    : ratio != 1 ? f0 * Math.Pow(ratio, Math.Min(t / sweep, 1)) : f0;
                if (vibDepth != 0) f *= Math.Pow(2, vibDepth * Math.Sin(2 * Math.PI * vibRate * t) / 12);
                x = 0;
                for (int j = 0; j < unison; j++)
                {
                    double step = f * spread[j] / Rate;
                    x += Waveforms.Sample(wave, phase[j], step, layer.Duty);
                    double p = phase[j] + step;
                    phase[j] = p - Math.Floor(p);
                }
                x *= unisonLevel;
            }
            for (int k = 0; k < filters.Length; k++) x = filters[k].Process(x, t, i);
            if (drive > 0) x = Math.Tanh(drive * x) * driveNorm;
            double level = env.At(t);
            if (tremDepth != 0) level *= 1 - tremDepth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * tremRate * t));
            buffer[startFrame + i] += x * level * gain;
        }
    }

    private static double ContourAt(List<System.Numerics.Vector2> points, double t)
    {
        if (t <= points[0].X) return points[0].Y;
        for (int i = 1; i < points.Count; i++)
        {
            var b = points[i];
            if (t < b.X)
            {
                var a = points[i - 1];
                double share = (t - a.X) / Math.Max(b.X - a.X, 1e-9);
                // Glide in pitch (log frequency), as a voice or a whistle does.
                return a.Y * Math.Pow(b.Y / a.Y, share);
            }
        }
        return points[^1].Y;
    }

    /// <summary>A frequency rounded to a whole number of cycles per loop (unchanged outside loops).</summary>
    private static double Snap(double frequency, double loopSeconds)
    {
        if (loopSeconds <= 0 || frequency <= 0) return frequency;
        return Math.Max(1, Math.Round(frequency * loopSeconds)) / loopSeconds;
    }

    // ----- effects -----

    /// <summary>A filter over a whole buffer; a loop is filtered twice round so its state at the start is the state at its end.</summary>
    private static void FilterWhole(double[] buffer, FilterSettings spec, double length, double loopSeconds, bool cyclic)
    {
        var f = new FilterState(spec, length, loopSeconds);
        if (cyclic)
        {
            for (int i = 0; i < buffer.Length; i++) f.Process(buffer[i], i / (double)Rate, i);
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = f.Process(buffer[i], i / (double)Rate, i);
    }

    private static void Saturate(double[] buffer, double drive)
    {
        double norm = 1 / Math.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Tanh(drive * buffer[i]) * norm;
    }

    /// <summary>Feedback echo over the first <paramref name="frames"/> samples; in a loop the echoes wrap round to the start.</summary>
    private static void Echo(double[] buffer, int frames, EchoSettings spec, bool cyclic)
    {
        int delay = Math.Max(1, (int)Math.Round(spec.Delay * Rate));
        if (delay >= frames) return;
        var line = new double[frames];
        for (int pass = 0; pass < (cyclic ? 2 : 1); pass++)
        {
            for (int i = 0; i < frames; i++)
            {
                int from = i - delay;
                double back = from >= 0 ? line[from] : cyclic ? line[from + frames] : 0;
                line[i] = buffer[i] + spec.Feedback * back;
            }
        }
        for (int i = 0; i < frames; i++)
        {
            int from = i - delay;
            double back = from >= 0 ? line[from] : cyclic ? line[from + frames] : 0;
            buffer[i] += spec.Mix * back;
        }
    }

    /// <summary>
    /// Folds what was rendered past the loop's end into its start: at the seam the sound goes on exactly as it
    /// would have, and fades into the original start over the cross-fade. Noise, which does not repeat, is
    /// faded with equal power so the level does not dip.
    /// </summary>
    private static void CloseLoop(double[] buffer, int loopFrames, int crossFrames, bool equalPower)
    {
        for (int i = 0; i < crossFrames; i++)
        {
            double a = (i + 0.5) / crossFrames;
            double fadeIn = equalPower ? Math.Sin(a * Math.PI / 2) : a;
            double fadeOut = equalPower ? Math.Cos(a * Math.PI / 2) : 1 - a;
            buffer[i] = buffer[i] * fadeIn + buffer[loopFrames + i] * fadeOut;
        }
    }

    // ----- finish -----

    private static AudioClip Finish(SoundRecipe recipe, string name, double[][] mix, int frames, bool loop)
    {
        int channels = mix.Length;
        double peak = 0;
        foreach (var ch in mix)
        {
            for (int i = 0; i < frames; i++) peak = Math.Max(peak, Math.Abs(ch[i]));
        }
        if (!loop)
        {
            if (recipe.Length == null)
            {
                double floor = Math.Max(peak * SilenceBelowPeak, 1e-9);
                int last = 0;
                foreach (var ch in mix)
                {
                    for (int i = frames - 1; i > last; i--)
                    {
                        if (Math.Abs(ch[i]) > floor) { last = i; break; }
                    }
                }
                frames = last + 1;
            }
            int fade = Math.Min(frames, (int)Math.Round(recipe.FadeOut * Rate));
            foreach (var ch in mix)
            {
                for (int i = 0; i < fade; i++) ch[frames - fade + i] *= 1 - (i + 1.0) / fade;
            }
        }
        double scale = recipe.Peak is { } p ? (peak > 0 ? p / peak : 0) : recipe.Gain;
        var samples = new short[frames * channels];
        for (int c = 0; c < channels; c++)
        {
            var ch = mix[c];
            for (int i = 0; i < frames; i++) samples[i * channels + c] = AudioClip.ToPcm16(ch[i] * scale);
        }
        return AudioClip.Wrap(name, samples, channels, loop);
    }

    // ----- lengths -----

    private static int Frames(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Where a sound without a set length dies away: its last layer's release and echoes.</summary>
    internal static double NaturalLength(SoundRecipe recipe)
    {
        double end = 0;
        foreach (var layer in recipe.Layers) end = Math.Max(end, LayerEnd(layer));
        if (recipe.Echo is { } e) end += EchoTail(e);
        return Math.Max(end, 1.0 / Rate);
    }

    internal static double LayerEnd(SoundLayer layer)
    {
        double start = layer.Offset, interval = layer.Repeat?.Interval ?? 0, lastStart = start;
        int count = layer.Repeat?.Count ?? 1;
        for (int k = 1; k < count; k++)
        {
            start += interval;
            interval *= layer.Repeat!.IntervalScale;
            lastStart = start;
        }
        if (layer.Repeat is { TimeJitter: > 0 } r) lastStart += r.TimeJitter * (layer.Repeat.Interval * Math.Max(1, Math.Pow(r.IntervalScale, count)));
        double release = (layer.Envelope ?? DefaultEnvelope).Release;
        double end = lastStart + (layer.Duration ?? 0) + release;
        if (layer.Echo is { } e) end += EchoTail(e);
        return end;
    }

    /// <summary>
    /// The work of rendering a checked recipe, in seconds of samples passed through an oscillator, a filter or a
    /// mix: what <see cref="Render"/> spends its time on, so a recipe's cost is known before it runs.
    /// </summary>
    internal static double Work(SoundRecipe recipe)
    {
        double length = recipe.Length ?? NaturalLength(recipe);
        double render = length + (recipe.Loop ? recipe.Crossfade : 0);
        int channels = recipe.Stereo ? 2 : 1;
        // The finish: the recipe's filters, drive, echo and the offset filter over each channel.
        double work = channels * length * (recipe.Filters.Count + 3);
        foreach (var layer in recipe.Layers)
        {
            _ = Waveforms.TryParse(layer.Wave, out var wave);
            int unison = Waveforms.IsNoise(wave) ? 1 : Math.Clamp(layer.Unison, 1, 8);
            // Clearing the layer's buffer, its echo and mixing it into each channel.
            work += render * (2 + channels);
            double start = layer.Offset, interval = layer.Repeat?.Interval ?? 0;
            double note = (layer.Duration ?? Math.Max(0, render - layer.Offset)) + (layer.Envelope ?? DefaultEnvelope).Release;
            int count = layer.Repeat?.Count ?? 1;
            for (int k = 0; k < count && start < render; k++)
            {
                work += Math.Min(render - start, note) * unison * (1 + layer.Filters.Count);
                start += interval;
                interval *= layer.Repeat?.IntervalScale ?? 1;
            }
        }
        return work;
    }

    /// <summary>Seconds until an echo has fallen by 60 dB (at most five seconds).</summary>
    internal static double EchoTail(EchoSettings e)
    {
        double repeats = e.Feedback <= 0.001 ? 1 : Math.Ceiling(Math.Log(0.001) / Math.Log(e.Feedback));
        return Math.Min(5, e.Delay * Math.Max(1, repeats));
    }
}
