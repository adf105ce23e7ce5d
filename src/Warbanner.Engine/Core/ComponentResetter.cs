using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Warbanner.Engine;

/// <summary>
/// Returns a spent component to the state of a newly made one: every non-public field (the engine's own flags
/// included) is copied from an untouched instance of the type; public fields are the template's business and
/// are copied from it afterwards. Only types marked <see cref="RecyclableAttribute"/> whose private state is plain
/// (numbers, flags, vectors, strings, references that start empty) are accepted.
/// </summary>
internal static class ComponentResetter
{
    private static readonly ConcurrentDictionary<Type, Reset?> Resets = new();

    /// <summary>The reset of a type, or null when its instances cannot be given out again.</summary>
    public static Reset? Of(Type type) => Resets.GetOrAdd(type, Build);

    private static Reset? Build(Type type)
    {
        var pristine = ComponentCloner.CreateInstance(type);
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var body = new List<Expression>();
        // The same copy without the engine's own levels: a spare waiting to be given out again lets go of its old
        // life's state but keeps reading as removed.
        var own = new List<Expression>();
        for (var level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            var engineBase = level == typeof(Component) || level == typeof(Behaviour);
            if (!engineBase && level.GetCustomAttribute<RecyclableAttribute>(inherit: false) is null)
            {
                return null;
            }

            var kept = level.GetCustomAttribute<RecyclableAttribute>(inherit: false)?.Kept ?? [];
            foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The component's owner stays: the instance goes back to the same object.
                if (level == typeof(Component) && field.FieldType == typeof(SceneObject))
                {
                    continue;
                }

                if (kept.Any(k => field.Name == k || field.Name == $"<{k}>k__BackingField"))
                {
                    continue;
                }

                if (field.IsInitOnly || !IsPlain(field, pristine))
                {
                    return null;
                }

                var assign = Expression.Assign(
                    Expression.Field(Expression.Convert(to, level), field),
                    Expression.Field(Expression.Convert(from, level), field));
                body.Add(assign);
                if (!engineBase)
                {
                    own.Add(assign);
                }
            }
        }

        body.Add(Expression.Empty());
        own.Add(Expression.Empty());
        var copy = Expression.Lambda<Action<Component, Component>>(Expression.Block(body), from, to).Compile();
        var copyOwn = Expression.Lambda<Action<Component, Component>>(Expression.Block(own), from, to).Compile();
        return new Reset(pristine, copy, copyOwn);
    }

    // A value, a string, or a reference a new instance holds no object in (so the reset shares nothing).
    private static bool IsPlain(FieldInfo field, Component pristine)
    {
        if (field.FieldType.IsValueType)
        {
            return IsPlainValue(field.FieldType);
        }

        var value = field.GetValue(pristine);
        return value is null or string;
    }

    private static bool IsPlainValue(Type type) =>
        type.IsPrimitive || type.IsEnum
        || type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType.IsValueType && IsPlainValue(f.FieldType));

    internal sealed class Reset(Component pristine, Action<Component, Component> copy, Action<Component, Component> copyOwn)
    {
        public void Apply(Component target) => copy(pristine, target);

        /// <summary>The type's own private state back to a new instance's, the engine's flags left as they are.</summary>
        public void ApplyOwn(Component target) => copyOwn(pristine, target);
    }
}
