namespace Warbanner.Engine;

/// <summary>
/// Shared content (templates, unit data, sounds, models, pictures): a clone keeps pointing at the same asset
/// instead of copying it.
/// </summary>
public interface IContentAsset
{
}
