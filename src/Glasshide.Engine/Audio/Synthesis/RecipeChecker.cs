/*
 * Walks a recipe from the top down and gathers errors in one list instead of stopping at the first
 * bad value. Check fills in missing filter lists, then CheckRecipe tests the recipe's own fields
 * and hands each layer, filter, echo and modulation to its own method, passing down the JSON path
 * built so far. Nearly all number tests end in Range, and errors are added through Fail or FailAt.
 * The estimates of length and work come last, and only for a recipe without errors, because they
 * calculate with the values checked before.
 */
using Glasshide.Engine.Data;

namespace Glasshide.Engine.Audio.Synthesis;

/// <summary>
/// Checks the values of a recipe before anything is rendered: every problem becomes one error naming the JSON
/// path and the field as the recipe writes it. Limits keep a recipe from asking for minutes of sound or for
/// values that would only give noise or silence.
/// </summary>
internal sealed class RecipeChecker
{
    /// <summary>The longest sound a recipe may make, in seconds.</summary>
    public const float MaxLength = 30f;

    /// <summary>The most layers of one recipe.</summary>
    public const int MaxLayers = 32;

    /// <summary>The most filters of one list (a recipe's, or a layer's), and points of one contour.</summary>
    public const int MaxFilters = 8;

    public const int MaxContourPoints = 256;

    /// <summary>
    /// The most work one recipe may ask for, in seconds of samples rendered (<see cref="Synthesiser.Work"/>):
    /// about a second of the main thread. The costliest real sound (the looping ambience) asks for about 340.
    /// </summary>
    public const double MaxWork = 3000;

    private readonly DataOrigin origin;
    /// <summary>
    /// Also steers the check: CheckRecipe makes its final estimates only while this is empty.
    /// </summary>
    private readonly List<SceneDataError> errors = new();

    private RecipeChecker(DataOrigin origin) => this.origin = origin;

    /// <summary>Every problem of the recipe (none when it can be rendered). Lists written as null count as empty.</summary>
    public static List<SceneDataError> Check(SoundRecipe r, DataOrigin origin)
    {
        // This changes the caller's recipe, so the renderer can later count these lists without
        // null tests as well. It must come before CheckRecipe, which reads Filters.Count directly.
        r.Filters ??= new();
        foreach (var layer in r.Layers ?? new()) if (layer != null) layer.Filters ??= new();
        var c = new RecipeChecker(origin);
        c.CheckRecipe(r);
        return c.errors;
    }

    private void CheckRecipe(SoundRecipe r)
    {
        if (r.Layers == null || r.Layers.Count == 0)
        {
            Fail("", "layers", "a sound recipe needs at least one layer in 'layers'");
            return;
        }
        // Returning here keeps an oversized recipe from being walked layer by layer, with errors
        // for each.
        if (r.Layers.Count > MaxLayers)
        {
            Fail("", "layers", $"a sound recipe has at most {MaxLayers} layers, not {r.Layers.Count}");
            return;
        }
        if (r.Filters.Count > MaxFilters) Fail("", "filters", $"at most {MaxFilters} filters, not {r.Filters.Count}");
        // The lower bound is one sample, so a set length never rounds to an empty buffer.
        if (r.Length is { } len) Range("", "length", len, 1f / Synthesiser.Rate, MaxLength, "seconds");
        Range("", "gain", r.Gain, 0, 10);
        if (r.Peak is { } peak) Range("", "peak", peak, 0.001f, 1);
        Range("", "fadeOut", r.FadeOut, 0, 1, "seconds");
        Range("", "drive", r.Drive, 0, 50);
        if (r.Loop)
        {
            // The renderer makes length plus crossfade and folds the extra part into the start, so
            // both must be known. A 4 s loop allows a crossfade of up to 2 s. The negated test
            // also rejects NaN, which fails every comparison.
            if (r.Length == null) Fail("", "loop", "a loop needs a 'length' in seconds");
            else if (!(r.Crossfade > 0 && r.Crossfade <= r.Length.Value / 2)) Fail("", "crossfade", $"'crossfade' must be above 0 and at most half the length ({r.Length.Value / 2:0.###} s), not {r.Crossfade}");
            // Synthesiser.Echo returns without adding anything once the delay reaches the buffer's
            // length.
            if (r.Echo is { } e && r.Length is { } l && e.Delay >= l) Fail(".echo", "delay", "the echo of a loop must be shorter than the loop");
        }
        if (r.Echo is { } echo) CheckEcho(".echo", echo);
        for (int i = 0; i < r.Filters.Count; i++) CheckFilter($".filters[{i}]", r.Filters[i]);
        for (int i = 0; i < r.Layers.Count; i++)
        {
            var layer = r.Layers[i];
            // Paths grow by appending: ".layers[2]" becomes ".layers[2].envelope", and Fail adds
            // ".attack" to that.
            string at = $".layers[{i}]";
            if (layer == null) { FailAt(at, "layers", "a layer cannot be null"); continue; }
            CheckLayer(at, layer);
            // Without a duration a note is held until the end of the rendered time, which then has
            // to come from the length. A loop is left out because its missing length is already
            // reported above.
            if (layer.Duration == null && r.Length == null && !r.Loop)
                Fail(at, "duration", "the layer has no 'duration' and the recipe no 'length', so it would never end");
        }
        // NaturalLength reads through every layer and takes logarithms of echo feedback, so it
        // needs layers that are not null and values in range. A single layer with offset 1,
        // duration 2 and release 0.5, without repeat or echo, gives 3.5 s.
        if (errors.Count == 0 && r.Length == null)
        {
            double natural = Synthesiser.NaturalLength(r);
            if (natural > MaxLength) Fail("", "layers", $"the sound would last {natural:0.#} s; a recipe makes at most {MaxLength} s");
        }
        // The "is var" pattern always matches and only names the result. A mono 10 s recipe with
        // one plain layer sounding throughout, with no release or filters, costs 30 for the
        // finish, 30 for the layer's buffer and 10 for its note: 70.
        if (errors.Count == 0 && Synthesiser.Work(r) is var work && work > MaxWork)
            Fail("", "layers", $"the recipe would take {work:#,0} seconds of samples to render (layers × notes × voices × filters); at most {MaxWork:#,0}");
    }

    private void CheckLayer(string at, SoundLayer l)
    {
        // The checks that follow depend on the kind of wave, so an unknown one ends this layer's
        // check with a single error.
        if (!Waveforms.TryParse(l.Wave, out var wave))
        {
            Fail(at, "wave", $"unknown wave '{l.Wave}' (use sine, square, saw, triangle, white, pink or brown)");
            return;
        }
        // Pitch fields have no effect on a noise layer's sound, so they are not checked there.
        if (!Waveforms.IsNoise(wave))
        {
            Range(at, "frequency", l.Frequency, 1, 20000, "Hz");
            if (l.FrequencyEnd is { } fe) Range(at, "frequencyEnd", fe, 1, 20000, "Hz");
            if (l.SweepTime is { } st) Range(at, "sweepTime", st, 0.0001f, MaxLength, "seconds");
            if (l.Contour is { } contour)
            {
                if (contour.Count == 0) Fail(at, "contour", "a contour needs at least one [seconds, Hz] point");
                if (contour.Count > MaxContourPoints) Fail(at, "contour", $"a contour has at most {MaxContourPoints} points, not {contour.Count}");
                for (int i = 0; i < contour.Count; i++)
                {
                    var p = contour[i];
                    if (!(p.X >= 0 && p.X <= MaxLength)) FailAt($"{at}.contour[{i}]", "contour", $"a contour point's time must be 0 to {MaxLength} seconds, not {p.X}");
                    // Equal times pass: two points at the same time make ContourAt jump from one
                    // frequency to the other instead of gliding.
                    if (i > 0 && p.X < contour[i - 1].X) FailAt($"{at}.contour[{i}]", "contour", "contour points must come in time order");
                    // ContourAt raises the ratio of two frequencies to a power, so both must be
                    // above zero.
                    if (!(p.Y >= 1 && p.Y <= 20000)) FailAt($"{at}.contour[{i}]", "contour", $"a contour point's frequency must be 1 to 20000 Hz, not {p.Y}");
                }
            }
            Range(at, "duty", l.Duty, 0.05f, 0.95f);
            if (l.Unison is < 1 or > 8) Fail(at, "unison", $"'unison' must be 1 to 8, not {l.Unison}");
            Range(at, "detune", l.Detune, 0, 100, "cents");
            // Vibrato depth is in semitones: 24 swings the pitch up to two octaves each way.
            if (l.Vibrato is { } v) CheckModulation($"{at}.vibrato", v, 50, 24);
        }
        // Tremolo depth is a share of the level: 1 dips to silence, and more would turn the signal
        // negative.
        if (l.Tremolo is { } tr) CheckModulation($"{at}.tremolo", tr, 100, 1);
        Range(at, "offset", l.Offset, 0, MaxLength, "seconds");
        if (l.Duration is { } d) Range(at, "duration", d, 0, MaxLength, "seconds");
        Range(at, "gain", l.Gain, 0, 10);
        Range(at, "pan", l.Pan, -1, 1);
        Range(at, "drive", l.Drive, 0, 50);
        if (l.Envelope is { } e)
        {
            string ea = at + ".envelope";
            Range(ea, "attack", e.Attack, 0, MaxLength, "seconds");
            Range(ea, "hold", e.Hold, 0, MaxLength, "seconds");
            Range(ea, "decay", e.Decay, 0, MaxLength, "seconds");
            Range(ea, "sustain", e.Sustain, 0, 1);
            Range(ea, "release", e.Release, 0, MaxLength, "seconds");
            // EnvelopeShape treats any text except "linear" as exponential, so a misspelt curve
            // would otherwise go unnoticed.
            if (e.Curve is not ("exponential" or "linear")) Fail(ea, "curve", $"unknown envelope curve '{e.Curve}' (use exponential or linear)");
        }
        if (l.Filters.Count > MaxFilters) Fail(at, "filters", $"at most {MaxFilters} filters, not {l.Filters.Count}");
        for (int i = 0; i < l.Filters.Count; i++) CheckFilter($"{at}.filters[{i}]", l.Filters[i]);
        if (l.Echo is { } echo) CheckEcho($"{at}.echo", echo);
        if (l.Repeat is { } r)
        {
            string ra = at + ".repeat";
            // Each repeat renders another note, so the count multiplies the work. The scales below
            // compound from note to note: a gainScale of 0.5 gives 1, 0.5, 0.25.
            if (r.Count is < 1 or > 200) Fail(ra, "count", $"'count' must be 1 to 200, not {r.Count}");
            Range(ra, "interval", r.Interval, 0, 10, "seconds");
            Range(ra, "intervalScale", r.IntervalScale, 0.1f, 10);
            Range(ra, "gainScale", r.GainScale, 0, 10);
            Range(ra, "pitchScale", r.PitchScale, 0.1f, 10);
            Range(ra, "timeJitter", r.TimeJitter, 0, 1);
            Range(ra, "pitchJitter", r.PitchJitter, 0, 24, "semitones");
            Range(ra, "gainJitter", r.GainJitter, 0, 1);
        }
    }

    private void CheckFilter(string at, FilterSettings f)
    {
        if (f == null) { FailAt(at, "filters", "a filter cannot be null"); return; }
        if (!Waveforms.TryParseFilter(f.Type, out _)) Fail(at, "type", $"unknown filter type '{f.Type}' (use lowpass, highpass or bandpass)");
        // FilterState divides the end cutoff by this one, so it must not be zero. Biquad clamps
        // the cutoff again to suit the sample rate.
        Range(at, "cutoff", f.Cutoff, 10, 22050, "Hz");
        if (f.CutoffEnd is { } ce) Range(at, "cutoffEnd", ce, 10, 22050, "Hz");
        if (f.SweepTime is { } st) Range(at, "sweepTime", st, 0.0001f, MaxLength, "seconds");
        // Biquad divides by q, so zero is kept out.
        Range(at, "q", f.Q, 0.1f, 40);
        // Depth here is in octaves, so 8 moves the cutoff by a factor of up to 256 each way.
        if (f.Lfo is { } lfo) CheckModulation(at + ".lfo", lfo, 50, 8);
    }

    private void CheckEcho(string at, EchoSettings e)
    {
        Range(at, "delay", e.Delay, 0.001f, 2, "seconds");
        // Feedback below 1 makes every echo weaker than the last. At 0.5 EchoTail counts 10
        // repeats to fall 60 dB, so a 0.3 s delay rings for 3 s.
        Range(at, "feedback", e.Feedback, 0, 0.95f);
        Range(at, "mix", e.Mix, 0, 2);
    }

    /// <summary>
    /// The caller passes the limits because the unit of depth differs: semitones for vibrato, a
    /// share of level for tremolo, octaves for a filter.
    /// </summary>
    private void CheckModulation(string at, ModulationSettings m, float maxRate, float maxDepth)
    {
        Range(at, "rate", m.Rate, 0, maxRate, "Hz");
        Range(at, "depth", m.Depth, 0, maxDepth);
    }

    private void Range(string at, string name, float value, float min, float max, string unit = "")
    {
        // Both ends are allowed. NaN fails both comparisons and so falls through to the error.
        if (value >= min && value <= max) return;
        string u = unit.Length == 0 ? "" : " " + unit;
        Fail(at, name, $"'{name}' must be {min:0.####} to {max:0.####}{u}, not {value:0.####}");
    }

    /// <summary>An error about the field <paramref name="name"/> of the object at <paramref name="at"/>.</summary>
    private void Fail(string at, string name, string message) => FailAt($"{at}.{name}", name, message);

    /// <summary>An error about the value at the path <paramref name="path"/> itself.</summary>
    private void FailAt(string path, string name, string message) =>
        errors.Add(new SceneDataError(origin.File, origin.JsonPath + path, name, message));
}
