/*
 * Runs the steps as one routine that OnStart launches beside the opening fade. Play takes each
 * step in turn and is held up only by the step's wait and by a conversation it has to see out.
 * Camera glides run as tweens next to the routine, so a step never waits for its own shot, and a
 * later step's wait has to leave time for it.
 */
using System.Collections;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Cutscenes;

/// <summary>
/// Plays a story scene's beats in order from the scene's start: camera shots (cut or glide), calls to the scene's
/// own operations, and conversations it waits on. The player's camera keys do nothing while it plays.
/// </summary>
public sealed class CutsceneScript : Behaviour
{
    public const string CameraTweenId = "cutsceneCamera";

    [ContentDoc("The beats, in the order they play.")]
    public List<CutsceneStep> steps = [];

    [ContentDoc("Full-window cover lifted as the scene opens; none to open without a fade.")]
    public Image? fadePanel;

    [ContentDoc("Seconds the opening fade takes.")]
    public float fadeInSeconds = 1.5f;

    /// <summary>The index of the step being played; steps.Count once the script is over.</summary>
    public int CurrentStep { get; private set; }

    protected override void OnStart()
    {
        if (fadePanel is { } cover)
        {
            // Made opaque first, so the fade starts from full cover whatever alpha the scene was
            // saved with.
            cover.color = cover.color.WithAlpha(1f);
            Scene.Tweens().To(cover.Owner, () => cover.color.a, a => cover.color = cover.color.WithAlpha(a), 0f, fadeInSeconds);
        }

        StartRoutine(Play());
    }

    private IEnumerator Play()
    {
        var conversations = Scene.GetSystem<ConversationSystem>();
        for (CurrentStep = 0; CurrentStep < steps.Count; CurrentStep++)
        {
            var step = steps[CurrentStep];
            if (step.wait > 0f)
                yield return Wait.Seconds(step.wait);
            if (step.moveCamera)
                MoveCamera(step);
            foreach (var call in step.calls)
                {
                // A call that nothing answers is logged and the script carries on.
                if (!call.Invoke(Owner))
                    Log.Error($"cutscene '{Owner.Name}': nothing answers '{call.method}'");
            }
            // Start is tested before waitForConversation, so a conversation the script does not
            // wait for still begins; one that fails to start is not waited on.
            if (step.conversation.Length > 0 && conversations.Start(step.conversation) && step.waitForConversation)
            {
                // The title is compared too, so the wait also ends when another conversation has
                // replaced this one.
                while (conversations.IsActive && conversations.CurrentTitle == step.conversation)
                    yield return null;
            }
        }
    }

    private void MoveCamera(CutsceneStep step)
    {
        if (Scene.GetSystem<RenderRegistry>().MainCamera is not { } rig)
            return;
        rig.playerControl = false;
        var tweens = Scene.Tweens();
        // An earlier glide still running would keep writing to the rig and pull it off the new
        // shot, even after a cut.
        tweens.Kill(CameraTweenId);
        // Distance, pitch and yaw share one vector so that a single tween moves them together; the
        // fourth component is unused.
        var to = new Vector4(step.cameraDistance, step.cameraPitch, step.cameraYaw, 0f);
        if (step.cameraSeconds <= 0f)
        {
            rig.target = step.cameraTarget;
            (rig.distance, rig.pitch, rig.yaw) = (to.X, to.Y, to.Z);
            return;
        }

        tweens.To(rig.Owner, () => rig.target, v => rig.target = v, step.cameraTarget, step.cameraSeconds)
            .SetEase(Ease.InOutSine).SetId(CameraTweenId);
        tweens.To(rig.Owner, () => new Vector4(rig.distance, rig.pitch, rig.yaw, 0f), v => (rig.distance, rig.pitch, rig.yaw) = (v.X, v.Y, v.Z), to, step.cameraSeconds)
            .SetEase(Ease.InOutSine).SetId(CameraTweenId);
    }
}
