/*
 * Reads a note as a letter in either case, an optional accidental and an octave, and counts its
 * semitones from A4 to get the frequency.
 */
using System.Globalization;

namespace Warbanner.Engine.Audio;

/// <summary>Turns note names such as "A4", "C#5" or "Eb3" into Hz (equal temperament, A4 = 440 Hz).</summary>
public static class NoteNames
{
    public static bool TryParse(string text, out double frequency)
    {
        frequency = 0;
        if (string.IsNullOrEmpty(text) || text.Length < 2)
        {
            return false;
        }

        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => -9,
            'D' => -7,
            'E' => -5,
            'F' => -4,
            'G' => -2,
            'A' => 0,
            'B' => 2,
            _ => int.MinValue,
        };
        if (semitone == int.MinValue)
        {
            return false;
        }

        int index = 1;
        if (text[index] == '#')
        {
            semitone++;
            index++;
        }
        else if (text[index] == 'b')
        {
            semitone--;
            index++;
        }

        // NumberStyles.None refuses signs and spaces, so octaves run from 0 to 9; "C#" leaves an
        // empty span and fails here.
        if (!int.TryParse(text.AsSpan(index), NumberStyles.None, CultureInfo.InvariantCulture, out int octave) || octave > 9)
        {
            return false;
        }

        // C#5 gives -8 + 12 = 4 semitones above A4, about 554.37 Hz.
        int fromA4 = semitone + ((octave - 4) * 12);
        frequency = 440 * Math.Pow(2, fromA4 / 12.0);
        return true;
    }
}
