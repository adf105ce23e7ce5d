namespace Warbanner.Engine;

/// <summary>Hears that an object's children changed: one was added, removed, or switched on or off.</summary>
internal interface IChildrenWatcher
{
    void ChildrenChanged();
}
