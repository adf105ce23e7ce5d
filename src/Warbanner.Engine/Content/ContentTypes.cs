/*
 * Indexes the exported, concrete, non-generic classes of the given assemblies by simple class
 * name, so that a name in a content file resolves to a Type. The name tables are filled once, in
 * the constructor; field tables are built per type on the first request and then reused. Lookups
 * match case exactly and return null for an unknown name without reporting anything.
 */
using System.Reflection;

namespace Warbanner.Engine.Content;

/// <summary>Component and asset classes by the names content files use, and their content-facing fields.</summary>
internal sealed class ContentTypes
{
    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Dictionary<string, FieldInfo>> fields = new();

    public ContentTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetExportedTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition)
                {
                    continue;
                }

                // The component test comes first, so a component that also implements
                // IContentAsset is listed only as a component.
                if (typeof(Component).IsAssignableFrom(type))
                {
                    AddName(components, type);
                }
                else if (typeof(IContentAsset).IsAssignableFrom(type))
                {
                    AddName(assets, type);
                }
            }
        }
    }

    /// <summary>
    /// An ambiguous name still returns the class registered first, so callers must check the flag
    /// as well as null.
    /// </summary>
    public Type? Component(string name, out bool isAmbiguous)
    {
        isAmbiguous = ambiguous.Contains(name);
        return components.GetValueOrDefault(name);
    }

    public Type? Asset(string name) => assets.GetValueOrDefault(name);

    /// <summary>Whether a field holds what the game finds or computes at run time, which content may not set.</summary>
    public static bool IsRuntimeState(FieldInfo field) => field.IsDefined(typeof(RuntimeStateAttribute), inherit: true);

    public FieldInfo? Field(Type type, string name)
    {
        if (!fields.TryGetValue(type, out var byName))
        {
            byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var field in ComponentCloner.PublicFields(type))
            {
                // When a derived class hides a base field of the same name, the first one
                // PublicFields yields is kept.
                byName.TryAdd(field.Name, field);
            }

            fields.Add(type, byName);
        }

        return byName.GetValueOrDefault(name);
    }

    private void AddName(Dictionary<string, Type> table, Type type)
    {
        // With A.Door and then B.Door, A.Door stays in the table and "Door" becomes ambiguous;
        // meeting the same Type twice does not count.
        if (!table.TryAdd(type.Name, type) && table[type.Name] != type)
        {
            ambiguous.Add(type.Name);
        }
    }
}
