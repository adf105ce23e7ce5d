using Warbanner.Engine;

namespace Warbanner.Engine.Tests.UI;

/// <summary>A behaviour with methods that buttons bind to from content.</summary>
public sealed class ClickTarget : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Pause() => Calls.Add("Pause");

    public void CreateUnitTap(int unit) => Calls.Add("CreateUnitTap " + unit);
}
