/*
 * Holds the data for one pass of CutsceneScript.Play, which acts on wait, camera, calls and
 * conversation in that order and reads the camera fields only when moveCamera is set.
 */
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Cutscenes;

/// <summary>One beat of a scripted scene: wait, then move the camera, call the scene's operations, start a conversation.</summary>
public sealed class CutsceneStep
{
    /// <summary>
    /// A glide does not delay this count: after a step with a 5 s glide and no conversation, a wait
    /// of 2 starts this step 3 s before the shot is reached.
    /// </summary>
    [ContentDoc("Seconds to wait (game time) after the previous step before this one.")]
    public float wait;

    [ContentDoc("Whether this step moves the camera to the shot below.")]
    public bool moveCamera;

    [ContentDoc("The ground point the shot looks at.")]
    public Vector3 cameraTarget;

    [ContentDoc("The shot's distance, pitch (degrees below the horizon) and heading.")]
    public float cameraDistance = 40f;

    public float cameraPitch = 35f;

    public float cameraYaw = 90f;

    [ContentDoc("Seconds the camera takes to reach the shot; 0 cuts to it.")]
    public float cameraSeconds;

    [ContentDoc("Operations of the scene's objects to call at this step.")]
    public List<MethodRef> calls = [];

    [ContentDoc("Title of a conversation to start at this step; empty for none.")]
    public string conversation = "";

    [ContentDoc("Whether the script waits for that conversation to end before the next step.")]
    public bool waitForConversation = true;
}
