/*
 * Carries the tuning numbers and sound clips that units of one kind share, and holds no behaviour.
 * What changes for a single unit, such as the lives a projectile takes off, is kept on its
 * Character, so writing to a value here would change it for the whole kind.
 * RangedShot.PlayAttackSound reads the blow sound fields.
 */
using Warbanner.Engine;
using Warbanner.Engine.Audio;

namespace Warbanner.Game.Units;

/// <summary>The stats and sounds of one unit kind, shared read-only by every unit of the kind.</summary>
public sealed class UnitData : IContentAsset
{
    [ContentDoc("Base lives; the level bonus is added on top.")]
    [ContentRange(0, 10000000)]
    public float lives;

    [ContentDoc("Base damage of one hit.")]
    [ContentRange(0, 10000000)]
    public float damage;

    [ContentDoc("Radius within which the unit notices an enemy unit and engages it.")]
    [ContentRange(0, 10000)]
    public float minSensorDistance;

    [ContentDoc("Extra reach when walking up to a castle or mini castle.")]
    [ContentRange(-10000, 10000)]
    public float castleStoppingDistance;

    [ContentDoc("Declared gold amount; nothing reads it.")]
    public int addGold;

    [ContentDoc("Played once when a mobile player unit is deployed.")]
    public AudioClip? deploySound;

    [ContentDoc("Played once when the unit dies.")]
    public AudioClip? deathSound;

    /// <summary>
    /// With no clip a ranged shot makes no sound, though its source still gets the new pitch.
    /// </summary>
    [ContentDoc("Played on every blow.")]
    public AudioClip? attackAudio;

    [ContentDoc("Volume scale of the blow sound.")]
    public float attackAudioMultiplier = 0.5f;

    /// <summary>
    /// A ranged shot draws its pitch anew each time, so the default 1 gives 0.95 to 1.05.
    /// </summary>
    [ContentDoc("Pitch of the blow sound (varied by 0.05 either side).")]
    public float attackAudioPitch = 1f;

    [ContentDoc("Volume scale of the deploy sound.")]
    public float deploySoundMultiplier = 0.3f;

    [ContentDoc("Volume scale of the death sound.")]
    public float deathSoundMultiplier = 0.3f;
}
