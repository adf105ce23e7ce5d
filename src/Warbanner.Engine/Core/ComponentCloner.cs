using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Warbanner.Engine;

/// <summary>
/// Copies the public fields of components (what content sets and creators write) onto a clone. References to
/// objects and components inside the copied tree are remapped; shared content assets stay shared; lists and
/// plain data records are copied so two clones never share one, unless the field is marked
/// <see cref="SharedWithClonesAttribute"/> (read-only data, such as an effect's steps).
/// </summary>
public static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> Constructors = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, CloneMap>> Copiers = new();
    private static readonly MethodInfo CopyValueMethod =
        typeof(ComponentCloner).GetMethod(nameof(CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static IReadOnlyList<FieldInfo> PublicFields(Type type) =>
        FieldsByType.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    public static void CopyPublicFields(object source, object target, CloneMap map) =>
        Copiers.GetOrAdd(source.GetType(), BuildCopier)(source, target, map);

    /// <summary>
    /// A compiled copy of every public field of a type: numbers, vectors and other values are assigned as they
    /// are (no boxing, so cloning a unit allocates only the new objects), references go through the remapping.
    /// </summary>
    private static Action<object, object, CloneMap> BuildCopier(Type type)
    {
        var source = Expression.Parameter(typeof(object), "source");
        var target = Expression.Parameter(typeof(object), "target");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(target, type)),
        };
        foreach (var field in PublicFields(type))
        {
            Expression value = Expression.Field(from, field);
            if (!field.FieldType.IsValueType && !field.IsDefined(typeof(SharedWithClonesAttribute), inherit: true))
            {
                value = Expression.Convert(
                    Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map),
                    field.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(to, field), value));
        }

        return Expression.Lambda<Action<object, object, CloneMap>>(Expression.Block([from, to], body), source, target, map).Compile();
    }

    internal static Component CreateInstance(Type type)
    {
        var create = Constructors.GetOrAdd(type, static t =>
        {
            var ctor = t.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{t.Name} needs a public parameterless constructor to be cloned");
            return () => ctor.Invoke(null);
        });
        return (Component)create();
    }

    /// <summary>A copy of a list or data record of its own, as a clone would get without <see cref="SharedWithClonesAttribute"/>.</summary>
    public static T CopyData<T>(T value)
        where T : class => (T)CopyValue(value, new CloneMap())!;

    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate or IContentAsset or Type:
                return value;
            case SceneObject obj:
                return map.Remap(obj);
            case Component component:
                return map.Remap(component);
            case Transform transform:
                return map.Remap(transform);
        }

        var type = value.GetType();
        if (type.IsValueType || type.IsEnum)
        {
            return value;
        }

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            for (var i = 0; i < source.Count; i++)
            {
                copy.Add(CopyValue(source[i], map));
            }

            return copy;
        }

        if (IsPlainData(type))
        {
            var copy = Activator.CreateInstance(type)!;
            CopyPublicFields(value, copy, map);
            return copy;
        }

        return value;
    }

    /// <summary>A game data record (a troop, a reward row): our own class with a parameterless constructor.</summary>
    private static bool IsPlainData(Type type) =>
        type.IsClass
        && !type.IsAbstract
        && type.Namespace is { } ns
        && ns.StartsWith("Warbanner", StringComparison.Ordinal)
        && type.GetConstructor(Type.EmptyTypes) is not null
        && !typeof(IEnumerable).IsAssignableFrom(type);
}
