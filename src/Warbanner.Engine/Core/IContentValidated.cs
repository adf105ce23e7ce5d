using Warbanner.Engine.Content;

namespace Warbanner.Engine;

/// <summary>A component with checks of its own that the content loader runs on every loaded object (an animator whose events must name methods).</summary>
public interface IContentValidated
{
    void ValidateContent(ContentValidation validation);
}
