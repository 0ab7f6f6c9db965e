/*
 * Computes its sound as samples, so it needs no audio asset. Start builds the clip once, hands it
 * to the source and plays it.
 */
using Engine;

namespace Player.Demo;

/// <summary>Plays a short two-note chime, synthesised at start, through an audio source on the same object.</summary>
public sealed class Chime : EngineBehaviour
{
    private const int SampleRate = 22050;
    private const float NoteSeconds = 0.18f;
    private static readonly float[] NotesHz = [659.25f, 987.77f];

    /// <summary>
    /// Read once in Start; a later change does not reach the source.
    /// </summary>
    public float volume = 0.5f;

    private void Start()
    {
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip = Synthesise();
        source.Volume = volume;
        source.Play();
    }

    private static AudioClip Synthesise()
    {
        // 22050 * 0.18 gives 3969 samples a note, 7938 in all.
        var perNote = (int)(SampleRate * NoteSeconds);
        var samples = new float[perNote * NotesHz.Length];
        for (var n = 0; n < NotesHz.Length; n++)
        {
            for (var i = 0; i < perNote; i++)
            {
                // Time restarts at 0 for each note, so each begins at full envelope and at a zero
                // of the sine. The envelope falls to about 0.12 by the note's end, and the factor
                // 0.6 keeps samples within -1 to 1.
                var t = i / (float)SampleRate;
                var envelope = MathF.Exp(-t * 12f);
                samples[n * perNote + i] = 0.6f * envelope * MathF.Sin(2 * MathF.PI * NotesHz[n] * t);
            }
        }
        return AudioClip.Create("chime", samples, 1, SampleRate);
    }
}
