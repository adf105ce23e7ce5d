namespace Warbanner.Engine;

/// <summary>A one-line description of a content-facing field, for the generated content reference.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class ContentDocAttribute : Attribute
{
    public ContentDocAttribute(string text) => Text = text;

    public string Text { get; }
}
