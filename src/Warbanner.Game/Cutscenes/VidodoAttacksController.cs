/*
 * Stages the charge by taking one fixed set of tagged enemies through its phases. OnAwake collects
 * and hides them, EnableEnemies shows them, StartDialogue halts them, and DialogueEnd wakes their
 * Character, starts the camera pan and schedules EndScene. No method checks that the one before it
 * has run, so the caller must keep that order. Units can fall along the way, so the later passes
 * skip those no longer alive.
 */
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Cutscenes;

/// <summary>
/// The story scene after mission 7: the red army waits hidden until the script calls it out, stands frozen while
/// its warlord speaks, then charges while the camera follows the charge east; 28 s after the talk the scene fades
/// back to the map, however the fight stands.
/// </summary>
public sealed class VidodoAttacksController : Behaviour
{
    public const float CameraPanX = 110f;
    public const float CameraPanSeconds = 10f;
    public const float EndSceneDelay = 28f;

    private SceneObject[] enemies = [];

    [ContentDoc("Full-window cover: lifted over the first second, lowered before the map loads.")]
    public Image? fadePanel;

    private CameraRig? mainCamera;

    public IReadOnlyList<SceneObject> Enemies => enemies;

    protected override void OnAwake()
    {
        if (fadePanel is { } cover)
        {
            cover.color = cover.color.WithAlpha(1f);
            Fade(cover, 0f);
        }

        // The later methods use this array instead of searching by tag again, so enemies that
        // appear afterwards are not part of the staging.
        var found = Scene.FindAllWithTag(Manager.EnemyTag);
        enemies = new SceneObject[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            enemies[i] = found[i];
            // Set while hiding, so the unit is already in ATTACK when EnableEnemies shows it.
            if (found[i].GetComponent<Character>() is { } unit)
                unit.currentState = battleState.ATTACK;
            found[i].SetActive(false);
        }
    }

    protected override void OnStart() => mainCamera = Scene.GetSystem<RenderRegistry>().MainCamera;

    public void EnableEnemies()
    {
        foreach (var enemy in enemies)
        {
            if (enemy.IsAlive)
                enemy.SetActive(true);
        }
    }

    public void StartDialogue()
    {
        foreach (var enemy in enemies)
        {
            if (!enemy.IsAlive)
                continue;
            enemy.GetComponent<Animator>()?.SetBool("is_running", false);
            if (enemy.GetComponent<Character>() is { } unit)
                unit.Enabled = false;
            if (enemy.GetComponent<NavAgent>() is { } agent)
                agent.IsStopped = true;
        }
    }

    public void DialogueEnd()
    {
        foreach (var enemy in enemies)
        {
            if (!enemy.IsAlive || enemy.GetComponent<Character>() is not { } unit)
                continue;
            unit.Enabled = true;
            unit.FindCurrentTarget();
        }

        // Without a main camera only the pan is dropped; the end of the scene is still scheduled.
        if (mainCamera is { } rig)
        {
            rig.playerControl = false;
            // Only X is tweened, with Y and Z kept from the rig's current target. The pan takes 10
            // of the 28 seconds, leaving 18 at X 110 before the closing fade.
            Scene.Tweens().To(rig.Owner, () => rig.target.X, x => rig.target = rig.target with { X = x }, CameraPanX, CameraPanSeconds);
        }

        Invoke(nameof(EndScene), EndSceneDelay);
    }

    public void EndScene()
    {
        // Must come before the fade: called after it, this would kill the fade as well, and the
        // map load hangs on that tween's completion.
        Scene.Tweens().KillAll();
        if (fadePanel is { } cover)
            Fade(cover, 1f).OnComplete(() => Scene.LoadScene(MissionNames.CampaignMap));
        else
            Scene.LoadScene(MissionNames.CampaignMap);
    }

    private Tween Fade(Image cover, float alpha) =>
        Scene.Tweens().To(cover.Owner, () => cover.color.a, a => cover.color = cover.color.WithAlpha(a), alpha, 1f);
}
