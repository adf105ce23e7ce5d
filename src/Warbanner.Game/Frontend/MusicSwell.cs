using Warbanner.Engine;
using Warbanner.Engine.Audio;

namespace Warbanner.Game.Frontend;

/// <summary>
/// A scene's music swells from silence to its volume over <see cref="seconds"/> of real time while the last scene's
/// music dies away, so a scene change crossfades instead of cutting. Real time, so a paused battle or a killed tween
/// never leaves the music half loud. The source itself is set silent in the scene, so not one block is heard loud.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class MusicSwell : Behaviour
{
    [ContentDoc("Seconds from silence to the source's own volume.")]
    [ContentRange(0.05, 10)]
    public float seconds = 1.2f;

    [ContentDoc("The music's volume once it has swelled in.")]
    [ContentRange(0, 1)]
    public float volume = 0.5f;

    private AudioSource? source;
    private float elapsed;

    protected override void OnAwake() => source = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (source is null)
        {
            Enabled = false;
            return;
        }

        elapsed += Time.UnscaledDelta;
        var share = Math.Clamp(elapsed / seconds, 0f, 1f);
        source.volume = volume * share;
        if (share >= 1f)
        {
            Enabled = false;
        }
    }
}
