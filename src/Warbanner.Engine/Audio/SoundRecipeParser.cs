/*
 * Turns the YAML text of one recipe into a flat list of layers and hands it to SoundSynth.
 * ParseRecipe does the reading; TryParse adds rendering, and Parse turns the first problem into an
 * exception. Layers and sequences both go through ReadVoice and ReadPitch, then AddRepeated, which
 * appends to one shared list. The field readers report into one error list and carry on with a
 * fallback value, so a single run finds many problems, and ParseRecipe drops the result if the
 * list has grown. Times pass through Time, which converts beats to seconds.
 */
using System.Globalization;
using Warbanner.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Audio;

/// <summary>
/// Reads the sound recipes of content/sounds and renders them into clips. Every problem in a file is collected
/// with its line and the field's path; a file with any problem yields no clip, so a broken sound never half-plays.
/// With a <c>tempo</c> at the top, every time of the file (start, duration, at, step, every, length) counts in
/// beats; envelopes and rings always count in seconds, since they shape one strike rather than the tune.
/// <code>
/// gain: 0.6                  # peak of the finished clip; music peaks highest
/// loop: false                # a loop also names its length
/// layers:                    # tones and noise, mixed
///   - wave: noise            # sine, square, saw, triangle, noise
///     duration: 0.03         # held this long, then released
///     highPass: 1500         # lowPass / highPass in Hz, on a layer or on the whole mix
///     envelope: { attack: 0.001, expDecay: 0.025, release: 0.02 }   # or decay + sustain
///     ring: { freq: 2450, volume: 0.35, decay: 0.06 }               # a partial ringing on after the strike
///   - { wave: sine, note: A3, glide: -7, start: 0.01, duration: 0.06, vibrato: { rate: 5, depth: 0.2 } }
/// sequences:                 # one voice playing notes: a pattern of steps, or a list of {at, note, duration}
///   - { wave: triangle, step: 0.1, notes: "B5 E6 G#6:2 - x", freq: 880 }
/// </code>
/// </summary>
public static class SoundRecipeParser
{
    /// <summary>
    /// In seconds even when the file counts in beats: Time divides it by the beat, so at tempo 120
    /// (0.5 s a beat) a field may say up to 120 beats.
    /// </summary>
    private const double MaxSeconds = 60;
    private const double MinHz = 20;
    private const double MaxHz = 20000;
    /// <summary>
    /// In semitones, four octaves either way. It bounds a written glide only; one worked out from
    /// slideTo is bounded by the two pitches, each within MinHz..MaxHz.
    /// </summary>
    private const double MaxGlide = 48;
    private const string Rest = "-";
    private const string Hit = "x";

    private static readonly HashSet<string> TopFields = ["gain", "loop", "length", "tempo", "seed", "lowPass", "highPass", "layers", "sequences"];
    private static readonly HashSet<string> LayerFields = ["wave", "freq", "note", "slideTo", "glide", "start", "duration", "volume", "envelope", "lowPass", "highPass", "ring", "vibrato", "repeat", "every"];
    private static readonly HashSet<string> SequenceFields = ["wave", "freq", "note", "glide", "volume", "envelope", "lowPass", "highPass", "ring", "vibrato", "duration", "start", "step", "repeat", "every", "notes"];
    private static readonly HashSet<string> NoteFields = ["at", "freq", "note", "slideTo", "glide", "duration", "volume"];
    private static readonly HashSet<string> EnvelopeFields = ["attack", "decay", "sustain", "release", "expDecay"];
    private static readonly HashSet<string> RingFields = ["freq", "note", "volume", "decay"];
    private static readonly HashSet<string> VibratoFields = ["rate", "depth"];

    /// <summary>The content name of the clip a recipe file makes: "sounds/" and the file's name.</summary>
    public static string ClipName(string fileName) => "sounds/" + Path.GetFileNameWithoutExtension(fileName);

    /// <summary>Reads and renders one recipe; throws a <see cref="ContentException"/> naming the first bad line.</summary>
    public static AudioClip Parse(string fileName, string yamlText)
    {
        var errors = new List<ContentError>();
        var clip = TryParse(fileName, yamlText, errors);
        if (clip is not null)
        {
            return clip;
        }

        // A null clip must come with at least one error in the list, or this index fails. Any new
        // path that returns null has to report a problem first.
        var first = errors[0];
        var more = errors.Count > 1 ? $" (and {errors.Count - 1} more problems in the file)" : string.Empty;
        throw new ContentException(first.File, first.Line, first.Message + more);
    }

    /// <summary>Reads and renders one recipe, adding every problem found to <paramref name="errors"/>.</summary>
    public static AudioClip? TryParse(string fileName, string yamlText, List<ContentError> errors)
    {
        var recipe = ParseRecipe(fileName, yamlText, errors);
        // Rendering waits for a recipe without problems, so the fallback values the readers use
        // after an error do not reach the synth through here.
        return recipe is null ? null : SoundSynth.Render(recipe);
    }

    /// <summary>Reads one recipe without rendering it; null when the file has problems.</summary>
    public static SoundRecipe? ParseRecipe(string fileName, string yamlText, List<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        // The caller's list may already hold problems of other files, so only growth from this
        // count decides whether this recipe is good.
        var before = errors.Count;
        var file = new ContentYaml(fileName, errors);
        if (file.LoadRoot(yamlText, "a sound recipe is a mapping of fields (gain, layers, sequences, ...)") is not { } root)
        {
            return null;
        }

        var top = file.Fields(root, string.Empty, TopFields);
        var tempo = top.Number("tempo", 0, 10, 400);
        // Seconds in one beat: tempo 120 gives 0.5. Without a tempo it is 1, which makes the times
        // of the file plain seconds.
        var beat = tempo > 0 ? 60 / tempo : 1;
        // Order matters here: SoundSynth picks each layer's noise stream by its index, so layers
        // come first and sequences follow in file order. Inserting an entry changes the noise of
        // those after it.
        var layers = new List<SoundLayer>();
        if (top.Sequence("layers") is { } layerList)
        {
            ForEachMapping(top, layerList, "layers", (node, path) => ReadLayer(top.Fields(node, path, LayerFields), beat, layers));
        }

        if (top.Sequence("sequences") is { } sequenceList)
        {
            ForEachMapping(top, sequenceList, "sequences", (node, path) => ReadSequence(top.Fields(node, path, SequenceFields), beat, layers));
        }

        var loop = top.Bool("loop", false);
        // Zero means no length was given, and SoundSynth then renders up to the end of the last
        // layer.
        var length = Time(top, "length", 0, 0.001, beat);
        if (loop && !top.Has("length"))
        {
            top.Error(root, "length: a looping sound names its length so the loop keeps time");
        }

        // Only reported when nothing else went wrong, since a rejected list entry also leaves the
        // list empty and has its own, more useful message.
        if (layers.Count == 0 && errors.Count == before)
        {
            top.Error(root, "the recipe has no layers or sequences, so it would be silent");
        }

        var name = ClipName(fileName);
        // Built even after errors, because reading gain, seed and the filters here can add further
        // problems to the list. Without a written seed the noise follows from the clip name, so
        // renaming the file changes it.
        var recipe = new SoundRecipe
        {
            Name = name,
            File = fileName,
            Gain = top.Number("gain", 0.5, 0.001, 1),
            Loop = loop,
            Length = length,
            Seed = top.Has("seed") ? (uint)top.Integer("seed", 1, 1, int.MaxValue) : SeedFromName(name),
            LowPass = top.Number("lowPass", 0, MinHz, MaxHz),
            HighPass = top.Number("highPass", 0, MinHz, MaxHz),
            Layers = layers,
        };
        return errors.Count == before ? recipe : null;
    }

    /// <summary>
    /// Adds one layer to the output, or several when it has a repeat.
    /// </summary>
    private static void ReadLayer(ContentYaml f, double beat, List<SoundLayer> output)
    {
        var layer = ReadVoice(f, new SoundLayer());
        // The wave must be known by now: noise can do without a pitch, while a tone cannot.
        layer = ReadPitch(f, layer, required: layer.Wave != Waveform.Noise);
        // Checked on its own because Time would quietly fall back to 0.1 s for a missing field.
        if (!f.Has("duration"))
        {
            f.ErrorAt("duration", "each layer says how long it is held");
        }

        layer = layer with
        {
            Start = Time(f, "start", 0, 0, beat),
            Duration = Time(f, "duration", 0.1, 0.001, beat),
        };
        AddRepeated(f, beat, [layer], output);
    }

    /// <summary>
    /// Reads the sequence's own fields into a template voice, copies it for each note with that
    /// note's pitch and times, and then repeats the whole phrase.
    /// </summary>
    private static void ReadSequence(ContentYaml f, double beat, List<SoundLayer> output)
    {
        var voice = ReadVoice(f, new SoundLayer());
        // Not required at this point, since the notes may bring their own pitches; ReadNote and
        // PatternPitch complain later if a tone still has none.
        voice = ReadPitch(f, voice, required: false);
        // Zero stands for no shared duration: a listed note must then give its own, and a pattern
        // note is held for its steps.
        var noteDuration = Time(f, "duration", 0, 0.001, beat);
        var offset = Time(f, "start", 0, 0, beat);
        var notes = new List<SoundLayer>();
        var noteNode = f.Find("notes");
        if (noteNode is YamlSequenceNode noteList)
        {
            ForEachMapping(f, noteList, f.FieldPath("notes"), (node, path) => ReadNote(f.Fields(node, path, NoteFields), voice, beat, offset, noteDuration, notes));
        }
        else if (noteNode is YamlScalarNode pattern)
        {
            ReadPattern(f, pattern, voice, beat, offset, noteDuration, notes);
        }
        else if (noteNode is not null)
        {
            f.ErrorAt("notes", "expected a list of notes or a pattern such as \"C5 E5 - G5:2\"");
        }

        // Also catches a missing notes field and a pattern made only of rests.
        if (notes.Count == 0)
        {
            f.ErrorAt("notes", "a sequence needs at least one note");
        }

        AddRepeated(f, beat, notes, output);
    }

    private static void ReadNote(ContentYaml nf, SoundLayer voice, double beat, double offset, double noteDuration, List<SoundLayer> notes)
    {
        // The sequence's pitch and glide are the fallback, so a note without freq or note plays at
        // the sequence's pitch, and an error arises only when neither has one.
        var note = ReadPitch(nf, voice, required: voice.Wave != Waveform.Noise);
        if (!nf.Has("at"))
        {
            nf.ErrorAt("at", "each note says when it starts");
        }

        if (!nf.Has("duration") && noteDuration == 0)
        {
            nf.ErrorAt("duration", "give the note or its sequence a duration");
        }

        // The note's volume scales the sequence's instead of replacing it: 0.5 on the sequence and
        // 0.8 on the note give 0.4. The 0.1 s duration is reached only after the error above.
        notes.Add(note with
        {
            Start = offset + Time(nf, "at", 0, 0, beat),
            Duration = Time(nf, "duration", noteDuration > 0 ? noteDuration : 0.1, 0.001, beat),
            Volume = voice.Volume * nf.Number("volume", 1, 0, 1),
        });
    }

    /// <summary>
    /// A pattern is a line of steps, each <c>step</c> long: a note name (C5, F#3), a pitch in Hz, <c>x</c> for a
    /// hit at the sequence's own pitch, or <c>-</c> for a rest; <c>:n</c> after a note holds it n steps.
    /// </summary>
    private static void ReadPattern(ContentYaml f, YamlScalarNode pattern, SoundLayer voice, double beat, double offset, double noteDuration, List<SoundLayer> notes)
    {
        if (!f.Has("step"))
        {
            f.ErrorAt("step", "a pattern of notes says how long each step is");
        }

        // The quarter beat merely lets reading go on after the error above, so that bad tokens are
        // reported too.
        var step = Time(f, "step", 0.25 * beat, 0.001, beat);
        var position = 0.0;
        // A null separator splits at any white space, so a pattern may run over several lines or
        // align its notes with extra spaces.
        var tokens = (pattern.Value ?? string.Empty).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        foreach (var token in tokens)
        {
            var (pitch, steps) = SplitHold(token);
            // Written as a negated range so that NaN is refused as well as the -1 SplitHold
            // returns for unreadable text.
            if (steps is not (> 0 and <= 256))
            {
                f.Error(pattern, $"{f.FieldPath("notes")}: '{token}' holds for a step count that is not a number from 1 to 256");
                steps = 1;
            }

            if (pitch != Rest)
            {
                var frequency = PatternPitch(f, pattern, pitch, voice);
                // With step 0.1 and no duration, G#6:2 sounds for 0.2 s. With a duration of 0.03
                // it sounds for 0.06 s, yet still takes up 0.2 s of the pattern.
                var held = noteDuration > 0 ? noteDuration * steps : step * steps;
                notes.Add(voice with { Frequency = frequency, Start = offset + position, Duration = held });
            }

            // Rests advance too, which is all they do. For "B5 E6 G#6:2 - x" at step 0.1 the notes
            // start at 0, 0.1, 0.2 and 0.5 s.
            position += step * steps;
        }
    }

    /// <summary>
    /// Splits at the first colon; a token without one holds for a single step.
    /// </summary>
    private static (string Pitch, double Steps) SplitHold(string token)
    {
        var colon = token.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return (token, 1);
        }

        // The -1 marks a count that cannot be read, as in "C5:" or "C5:2:3", and leaves the
        // reporting to ReadPattern, which knows the YAML node.
        var steps = double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : -1;
        return (token[..colon], steps);
    }

    /// <summary>
    /// Tries the hit mark, then a note name, then a number in Hz. A note name outside MinHz..MaxHz
    /// falls through and ends in the error.
    /// </summary>
    private static double PatternPitch(ContentYaml f, YamlScalarNode pattern, string pitch, SoundLayer voice)
    {
        if (pitch == Hit)
        {
            // A noise hit may have frequency 0, which the synth plays as unpitched noise.
            if (voice.Frequency == 0 && voice.Wave != Waveform.Noise)
            {
                f.Error(pattern, $"{f.FieldPath("notes")}: 'x' plays the sequence's own pitch, but the sequence has no freq or note");
            }

            return voice.Frequency;
        }

        if (NoteNames.TryParse(pitch, out var hz) && hz is >= MinHz and <= MaxHz)
        {
            return hz;
        }

        if (double.TryParse(pitch, NumberStyles.Float, CultureInfo.InvariantCulture, out hz) && hz is >= MinHz and <= MaxHz)
        {
            return hz;
        }

        f.Error(pattern, $"{f.FieldPath("notes")}: '{pitch}' is not a note (A4, C#5), a pitch in Hz, 'x' or '-'");
        return voice.Frequency > 0 ? voice.Frequency : 440;
    }

    /// <summary>
    /// Reads what layers and sequences have in common apart from pitch and times; fields not given
    /// keep the values of the layer passed in.
    /// </summary>
    private static SoundLayer ReadVoice(ContentYaml f, SoundLayer layer)
    {
        var wave = layer.Wave;
        if (f.Text("wave") is { } waveName)
        {
            // Enum.TryParse also accepts numbers, so IsDefined refuses "99" and the digit test
            // refuses "2". Empty text already fails the parse, so waveName[0] is not reached for
            // it.
            if (!Enum.TryParse(waveName, ignoreCase: true, out wave) || !Enum.IsDefined(wave) || char.IsDigit(waveName[0]))
            {
                f.ErrorAt("wave", $"unknown wave '{waveName}' (sine, square, saw, triangle, noise)");
                // The failed parse has overwritten wave, so it is put back before reading goes on.
                wave = layer.Wave;
            }
        }

        var envelope = f.Mapping("envelope") is { } envelopeNode
            ? ReadEnvelope(f.Fields(envelopeNode, f.FieldPath("envelope"), EnvelopeFields))
            : layer.Envelope;
        var ring = f.Mapping("ring") is { } ringNode
            ? ReadRing(f.Fields(ringNode, f.FieldPath("ring"), RingFields))
            : layer.Ring;
        var (vibratoRate, vibratoDepth) = f.Mapping("vibrato") is { } vibratoNode
            ? ReadVibrato(f.Fields(vibratoNode, f.FieldPath("vibrato"), VibratoFields))
            : (layer.VibratoRate, layer.VibratoDepth);
        return layer with
        {
            Wave = wave,
            VibratoRate = vibratoRate,
            VibratoDepth = vibratoDepth,
            Volume = f.Number("volume", layer.Volume, 0, 1),
            Envelope = envelope,
            Ring = ring,
            LowPass = f.Number("lowPass", layer.LowPass, MinHz, MaxHz),
            HighPass = f.Number("highPass", layer.HighPass, MinHz, MaxHz),
        };
    }

    /// <summary>
    /// Shared by layers, sequences and notes; the layer passed in supplies the pitch and glide to
    /// fall back on.
    /// </summary>
    private static SoundLayer ReadPitch(ContentYaml f, SoundLayer layer, bool required)
    {
        var frequency = ReadFrequency(f, layer.Frequency, required);
        var glide = f.Number("glide", layer.Glide, -MaxGlide, MaxGlide);
        if (f.Has("slideTo"))
        {
            if (f.Has("glide"))
            {
                f.ErrorAt("slideTo", "give either slideTo (Hz) or glide (semitones), not both");
            }

            var target = f.Number("slideTo", 0, MinHz, MaxHz);
            // Without a starting pitch, as with plain noise, there is no interval to work out and
            // the glide stays as it was.
            if (target > 0 && frequency > 0)
            {
                // Semitones from start to target: 440 to 880 Hz gives 12, 440 to 220 gives -12.
                // The synth reaches the target at the end of the duration.
                glide = 12 * Math.Log2(target / frequency);
            }
        }

        return layer with { Frequency = frequency, Glide = glide };
    }

    /// <summary>
    /// Returns Hz from freq or note, else the fallback. A fallback of 0 means no pitch is known
    /// yet, and only then does required lead to an error.
    /// </summary>
    private static double ReadFrequency(ContentYaml f, double fallback, bool required)
    {
        var hasFreq = f.Has("freq");
        var hasNote = f.Has("note");
        if (hasFreq && hasNote)
        {
            f.ErrorAt("note", "give either freq or note, not both");
            return fallback;
        }

        if (hasNote)
        {
            var name = f.Text("note") ?? string.Empty;
            if (NoteNames.TryParse(name, out var hz) && hz is >= MinHz and <= MaxHz)
            {
                return hz;
            }

            f.ErrorAt("note", $"'{name}' is not a note name such as A4, C#5 or Eb3");
            return fallback;
        }

        if (!hasFreq && required && fallback == 0)
        {
            f.ErrorAt("freq", "a tone needs a pitch: freq (Hz) or note (A4)");
            return 440;
        }

        // Noise with no freq ends up here with 0 and gets a new random value each sample; with a
        // freq the synth holds each value for one cycle, 100 samples at 441 Hz.
        return f.Number("freq", fallback, MinHz, MaxHz);
    }

    /// <summary>
    /// Fields left out come from SoundEnvelope.Default. The times are read with Number instead of
    /// Time, which keeps them in seconds whatever the tempo.
    /// </summary>
    private static SoundEnvelope ReadEnvelope(ContentYaml f)
    {
        if (f.Has("expDecay") && (f.Has("decay") || f.Has("sustain")))
        {
            f.ErrorAt("expDecay", "use either decay and sustain or expDecay, not both");
        }

        var d = SoundEnvelope.Default;
        return new SoundEnvelope
        {
            Attack = f.Number("attack", d.Attack, 0, 10),
            Decay = f.Number("decay", d.Decay, 0, MaxSeconds),
            Sustain = f.Number("sustain", d.Sustain, 0, 1),
            Release = f.Number("release", d.Release, 0, 10),
            ExpDecay = f.Number("expDecay", d.ExpDecay, 0.0001, MaxSeconds),
        };
    }

    /// <summary>
    /// The ring does not inherit the layer's pitch: its fallback is 0, so it must name its own even
    /// on a noise layer.
    /// </summary>
    private static RingPartial ReadRing(ContentYaml f)
    {
        if (!f.Has("decay"))
        {
            f.ErrorAt("decay", "a ring says how quickly it dies away");
        }

        return new RingPartial(
            ReadFrequency(f, 0, required: true),
            f.Number("volume", 0.5, 0, 1),
            f.Number("decay", 0.1, 0.001, 10));
    }

    private static (double Rate, double Depth) ReadVibrato(ContentYaml f)
    {
        // One message covers both fields, so it is placed on the vibrato mapping itself and not on
        // either field.
        if (!f.Has("rate") || !f.Has("depth"))
        {
            f.Error(f.Node, $"{f.Path}: a vibrato names its rate (wobbles a second) and depth (semitones)");
        }

        return (f.Number("rate", 0, 0.1, 30), f.Number("depth", 0, 0, 12));
    }

    /// <summary>
    /// Writes the whole group once per copy, each shifted by a multiple of every: start 0.1, repeat
    /// 3 and every 0.5 give 0.1, 0.6 and 1.1 s. Copies are separate layers, so repeated noise
    /// differs from copy to copy.
    /// </summary>
    private static void AddRepeated(ContentYaml f, double beat, List<SoundLayer> layers, List<SoundLayer> output)
    {
        var repeat = f.Integer("repeat", 1, 1, 1024);
        if (repeat > 1 && !f.Has("every"))
        {
            f.ErrorAt("every", "a repeat says how far apart its copies start");
        }

        // Stays 0 for a group without a repeat, where the only copy is number 0 and keeps its
        // start.
        var every = Time(f, "every", 0, 0.001, beat);
        for (var copy = 0; copy < repeat; copy++)
        {
            foreach (var layer in layers)
            {
                output.Add(layer with { Start = layer.Start + (copy * every) });
            }
        }
    }

    /// <summary>A time of the tune, written in beats when the file has a tempo; the result is in seconds.</summary>
    private static double Time(ContentYaml f, string key, double fallbackSeconds, double min, double beat) =>
        f.Has(key) ? f.Number(key, fallbackSeconds / beat, min, MaxSeconds / beat) * beat : fallbackSeconds;

    /// <summary>
    /// Gives each entry a path such as "layers[2]" for messages. An entry that is not a mapping is
    /// reported and skipped, and the rest are still read.
    /// </summary>
    private static void ForEachMapping(ContentYaml owner, YamlSequenceNode list, string path, Action<YamlMappingNode, string> read)
    {
        for (var i = 0; i < list.Children.Count; i++)
        {
            if (list.Children[i] is YamlMappingNode node)
            {
                read(node, $"{path}[{i}]");
            }
            else
            {
                owner.Error(list.Children[i], $"{path}[{i}]: expected a mapping of fields");
            }
        }
    }

    /// <summary>FNV-1a of the name, so each recipe has its own noise without naming a seed.</summary>
    private static uint SeedFromName(string name)
    {
        // A fixed hash is needed because string.GetHashCode varies between runs, which would
        // change the noise. The product is meant to wrap at 32 bits.
        var hash = 2166136261;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        // Keeps the seed at 1 or more, the same lower limit as for a written one.
        return hash == 0 ? 1 : hash;
    }
}
