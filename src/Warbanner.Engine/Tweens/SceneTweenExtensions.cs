namespace Warbanner.Engine.Tweens;

/// <summary>Game code's way in: <c>Scene.Tweens().MoveY(body, y - 5f, 4f)</c>.</summary>
public static class SceneTweenExtensions
{
    public static TweenSystem Tweens(this Scene scene) => scene.GetSystem<TweenSystem>();
}
