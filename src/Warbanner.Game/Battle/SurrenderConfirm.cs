using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Surrender asks first: the pause panel's Surrender opens a small question over the panel ("Give up this
/// battle?"), whose own Surrender button (the controller's) gives the battle up and whose other button goes
/// back to the menu. The question closes whenever the pause panel leaves the screen, a surrender included.
/// </summary>
public sealed class SurrenderConfirm : Behaviour
{
    [ContentDoc("The pause menu's Surrender button, which asks the question.")]
    public Button? askButton;

    [ContentDoc("The question, shown over the pause panel's buttons.")]
    public SceneObject? question;

    [ContentDoc("The question's button that keeps the battle going.")]
    public Button? keepButton;

    private Action? ask;
    private Action? keep;
    private Manager? manager;

    /// <summary>Whether the question is open.</summary>
    public bool IsAsking => question is not null && question.ActiveSelf;

    /// <summary>Closes the question, leaving the pause menu open.</summary>
    public void Close() => question?.SetActive(false);

    protected override void OnStart()
    {
        manager = Scene.FindObjectOfType<Manager>();
        ask = () => question?.SetActive(true);
        keep = () => question?.SetActive(false);
        askButton?.OnClick.AddListener(ask);
        keepButton?.OnClick.AddListener(keep);
        question?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (IsAsking && manager is not null && !manager.IsPaused)
        {
            question!.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (ask is not null)
        {
            askButton?.OnClick.RemoveListener(ask);
        }

        if (keep is not null)
        {
            keepButton?.OnClick.RemoveListener(keep);
        }
    }
}
