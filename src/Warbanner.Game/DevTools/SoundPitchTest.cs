using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;

namespace Warbanner.Game.DevTools;

/// <summary>
/// A sound designer's aid: Space plays <see cref="clip"/> at <see cref="pitch"/> from the start on this object's
/// source, cutting off the last play. It listens only while the developer tools are on.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class SoundPitchTest : Behaviour
{
    private AudioSource? source;

    [ContentDoc("The sound to test.")]
    public AudioClip? clip;

    [ContentDoc("Playback pitch; 1 is the recorded pitch.")]
    public float pitch = 1f;

    protected override void OnStart() => source = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (Scene.Services.TryGet<Settings>()?.DeveloperToolsOn != true || !Scene.Input.WasKeyPressed(Key.Space) || source is null)
        {
            return;
        }

        source.pitch = pitch;
        source.clip = clip;
        source.Play();
    }
}
