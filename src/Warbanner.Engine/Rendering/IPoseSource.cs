namespace Warbanner.Engine.Rendering;

/// <summary>
/// Poses a model from whatever drives it (an animator's state and clip time). The renderer asks
/// each frame; returning false leaves the model in the pose named on its <see cref="ModelRenderer"/>.
/// </summary>
public interface IPoseSource
{
    bool TryPose(ModelRenderer renderer, ModelPose pose);
}
