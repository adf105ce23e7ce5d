/*
 * Turns YAML nodes into field values and, once a file's objects exist, fills in the references
 * between them. TryConvert picks a conversion by the field's type and reports failure through its
 * error text, calling itself for the items of lists and arrays; for plain classes it goes back
 * through AssignNamedField, so nested data follows the same rules as component fields. References
 * and method bindings met on the way wait in the BuildContext. ResolveReferences must run after
 * the whole tree is built, since it looks targets up by name and then checks the bindings against
 * them.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Content;

/// <summary>Converting YAML values into field values, and resolving references once a tree is built.</summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// Numbers in content use a point whatever the machine's language, so 1.5 reads the same
    /// everywhere.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// State of one file's build, made anew by each of the three build methods and passed down from
    /// there. A template built part way through gets its own context, so its lines and fixups do
    /// not mix with this file's.
    /// </summary>
    private sealed class BuildContext
    {
        /// <summary>
        /// Keyed by instance, so two components that compare equal still keep separate lines.
        /// </summary>
        private readonly Dictionary<object, int> lines = new(ReferenceEqualityComparer.Instance);

        public BuildContext(string file, bool inScene)
        {
            File = file;
            InScene = inScene;
        }

        public string File { get; }

        public bool InScene { get; }

        public List<SceneObject> SceneRoots { get; } = new();

        public List<Fixup> Fixups { get; } = new();

        public List<(MethodRef Binding, SceneObject? Owner, int Line, string Label)> Bindings { get; } = new();

        /// <summary>The object whose fields are being converted (for bindings inside plain data).</summary>
        public SceneObject? Owner { get; set; }

        public SceneObject? Root { get; set; }

        public void Record(object item, int line) => lines[item] = line;

        /// <summary>
        /// Null means the item was not written in this file, which RunChecks takes as coming from a
        /// template.
        /// </summary>
        public int? LineOf(object item) => lines.TryGetValue(item, out var line) ? line : null;
    }

    /// <summary>A reference to an object or component, set once every object of the file exists.</summary>
    private sealed record Fixup(object Target, FieldInfo? Field, int Index, string Reference, Type Type, SceneObject? Owner, SceneObject? Root, int Line, string Label);

    /// <summary>
    /// Carries out the fixups and then checks the bindings. A reference that cannot be resolved is
    /// reported, and its field or list slot keeps the value it had.
    /// </summary>
    private void ResolveReferences(BuildContext ctx)
    {
        foreach (var fixup in ctx.Fixups)
        {
            var obj = ResolveObject(fixup, ctx, out var error);
            if (obj is null)
            {
                AddError(ctx.File, fixup.Line, $"missing reference for {fixup.Label}: {error}");
                continue;
            }

            object value = obj;
            if (fixup.Type != typeof(SceneObject))
            {
                var component = obj.GetComponent(fixup.Type);
                if (component is null)
                {
                    AddError(ctx.File, fixup.Line, $"missing reference for {fixup.Label}: '{obj.Name}' has no {fixup.Type.Name}");
                    continue;
                }

                value = component;
            }

            // A fixup with no field was made for a list entry, and its target is the list itself.
            if (fixup.Field is not null)
            {
                fixup.Field.SetValue(fixup.Target, value);
            }
            else
            {
                ((System.Collections.IList)fixup.Target)[fixup.Index] = value;
            }
        }

        // Runs after the fixups because a binding's target can be one of them and is not filled in
        // until then. Without a target the owner is searched; in a data asset there is no owner
        // either, so just an empty method name is reported.
        foreach (var (binding, owner, line, label) in ctx.Bindings)
        {
            var holder = binding.target ?? owner;
            if (string.IsNullOrEmpty(binding.method))
            {
                AddError(ctx.File, line, $"{label}: a binding names a method");
            }
            else if (holder is not null && !MethodRef.HasMethod(holder, binding.method))
            {
                AddError(ctx.File, line, $"missing method '{binding.method}' for {label}: no component of '{holder.Name}' has it");
            }
        }
    }

    /// <summary>
    /// Tries the fixed words and prefixes before scene names, so a scene object really called
    /// 'self' needs a leading slash, as in '/self', which FindInSceneRoots trims. The error is set
    /// ahead of each lookup and has meaning only when null is returned.
    /// </summary>
    private static SceneObject? ResolveObject(Fixup fixup, BuildContext ctx, out string error)
    {
        var reference = fixup.Reference;
        error = $"'{reference}' not found";
        if (fixup.Owner is null)
        {
            error = "scene objects cannot be named from a data asset";
            return null;
        }

        if (reference == "self")
        {
            return fixup.Owner;
        }

        if (reference == "parent")
        {
            return fixup.Owner.Parent;
        }

        if (reference == "root")
        {
            return fixup.Root ?? fixup.Owner;
        }

        if (reference.StartsWith("child:", StringComparison.Ordinal))
        {
            var path = reference["child:".Length..];
            error = $"'{fixup.Owner.Name}' has no child '{path}'";
            return fixup.Owner.FindChild(path) ?? fixup.Owner.FindDescendant(path);
        }

        if (reference.StartsWith("root:", StringComparison.Ordinal))
        {
            var path = reference["root:".Length..];
            var top = fixup.Root ?? fixup.Owner;
            error = $"'{top.Name}' has no child '{path}'";
            return top.FindChild(path) ?? top.FindDescendant(path);
        }

        // A template's build has no scene roots, so a reference that is still unmatched at this
        // point cannot be looked up.
        if (!ctx.InScene)
        {
            error = $"'{reference}' names a scene object, which a template cannot see; use child:, root:, parent or self";
            return null;
        }

        var found = FindInSceneRoots(ctx.SceneRoots, reference);
        if (found is null)
        {
            error = $"no scene object '{reference}'";
        }

        return found;
    }

    /// <summary>A scene object by path ("Canvas/Money Text") or, for a bare name, the first with that name, depth first.</summary>
    private static SceneObject? FindInSceneRoots(List<SceneObject> roots, string reference)
    {
        var trimmed = reference.TrimStart('/');
        // For 'Canvas/Money Text' the part before the first slash must be a root's name and the
        // rest is looked up below it. Where several roots share the name, the next is tried if the
        // path fails in one.
        var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
        foreach (var rootObject in roots)
        {
            if (slash < 0)
            {
                // Roots are searched one after another, each with all that is below it. With a
                // root A that holds a child B, followed by a second root B, the name 'B' gives A's
                // child.
                if (rootObject.Name == trimmed)
                {
                    return rootObject;
                }

                if (rootObject.FindDescendant(trimmed) is { } deep)
                {
                    return deep;
                }
            }
            else if (rootObject.Name == trimmed[..slash] && rootObject.FindChild(trimmed[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Converts one node to the given type. True with a null value means an allowed null; false
    /// comes with an error text, to which the caller adds the place. The order of the branches
    /// matters: assets, method bindings and lists are classes that could also meet the plain-class
    /// test near the end, so they must be caught before it.
    /// </summary>
    private bool TryConvert(YamlNode node, Type type, BuildContext ctx, out object? value, out string? error)
    {
        value = null;
        error = null;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (IsNull(node))
            {
                return true;
            }

            type = underlying;
        }

        var text = (node as YamlScalarNode)?.Value;
        if (type == typeof(string))
        {
            if (node is not YamlScalarNode)
            {
                error = "expected text";
                return false;
            }

            // An unquoted '~', 'null' or blank gives null, while the same text in quotes is kept
            // as text.
            value = IsNull(node) && ((YamlScalarNode)node).Style == YamlDotNet.Core.ScalarStyle.Plain ? null : text;
            return true;
        }

        if (type == typeof(bool))
        {
            switch (text?.ToLowerInvariant())
            {
                case "true" or "yes" or "on":
                    value = true;
                    return true;
                case "false" or "no" or "off":
                    value = false;
                    return true;
                default:
                    error = $"expected true or false, got '{Describe(node)}'";
                    return false;
            }
        }

        if (type.IsEnum)
        {
            // Enum.TryParse also accepts numbers, even ones with no member; IsDefined turns those
            // away. For Waveform, 'saw' gives Saw and '7' is refused.
            if (text is not null && Enum.TryParse(type, text, ignoreCase: true, out var parsed) && Enum.IsDefined(type, parsed!))
            {
                value = parsed;
                return true;
            }

            error = $"expected one of {string.Join(", ", Enum.GetNames(type))}, got '{Describe(node)}'";
            return false;
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (text is not null && double.TryParse(text, NumberStyles.Float, Invariant, out var number))
            {
                try
                {
                    if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
                    {
                        // Convert.ChangeType would round 2.5 to 2 without complaint, so fractions
                        // are refused first; 2.0 is accepted.
                        if (Math.Abs(number - Math.Round(number)) > 1e-9)
                        {
                            error = $"expected a whole number, got '{text}'";
                            return false;
                        }
                    }

                    // Throws OverflowException for a value too large for the type, such as 300 for
                    // a byte, which is reported below.
                    value = Convert.ChangeType(number, type, Invariant);
                    if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d))
                    {
                        // "1e40" reads as infinity in a float field: no behaviour can count with it.
                        error = $"'{text}' is not a finite number";
                        return false;
                    }

                    return true;
                }
                catch (OverflowException)
                {
                    error = $"'{text}' is out of range for {type.Name}";
                    return false;
                }
            }

            error = $"expected a number, got '{Describe(node)}'";
            return false;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return TryVector(node, type, out value, out error);
        }

        if (IsColourStruct(type))
        {
            if (!TryColour(node, out var rgba, out error))
            {
                return false;
            }

            value = MakeColour(type, rgba);
            return true;
        }

        if (type == typeof(Template))
        {
            if (text is null)
            {
                error = "expected template:NAME";
                return false;
            }

            var name = StripPrefix(text, "template:");
            value = GetTemplate(name);
            if (value is null)
            {
                // AssignField looks for this opening and leaves such messages unwrapped, so the
                // wording has to stay in step with it.
                error = $"missing reference: no template named '{name}'";
                return false;
            }

            return true;
        }

        if (typeof(IContentAsset).IsAssignableFrom(type))
        {
            // Null is allowed for an asset field and stays null, whereas a Template field treats
            // its text as a name.
            if (IsNull(node))
            {
                return true;
            }

            if (text is null)
            {
                error = $"expected the name of a {type.Name}";
                return false;
            }

            value = LoadAsset(text);
            if (value is null)
            {
                error = files.ContainsKey(text)
                    ? $"missing reference: {type.Name} '{text}' could not be loaded"
                    : $"missing reference: no {type.Name} named '{text}'";
                return false;
            }

            // LoadAsset is asked by name alone, so the class of what it returns has to be compared
            // with what this field can hold. The value is cleared so that a failed call does not
            // hand back the wrong object.
            if (!type.IsInstanceOfType(value))
            {
                error = $"'{text}' is a {value.GetType().Name}, not a {type.Name}";
                value = null;
                return false;
            }

            return true;
        }

        if (type == typeof(MethodRef) && node is YamlScalarNode)
        {
            // Short form: a lone method name with no target, which ResolveReferences looks for on
            // the owner. The mapping form reaches the plain-class branch below and is added to
            // Bindings there.
            var binding = new MethodRef { method = text ?? string.Empty };
            ctx.Bindings.Add((binding, ctx.Owner, LineOf(node), "binding"));
            value = binding;
            return true;
        }

        if (ListElement(type) is { } element)
        {
            if (IsNull(node))
            {
                value = Activator.CreateInstance(type);
                return true;
            }

            if (node is not YamlSequenceNode items)
            {
                error = "expected a list";
                return false;
            }

            var owner = ctx.Owner;
            var root = ctx.Root;
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var item in items.Children)
            {
                ctx.Owner = owner;
                ctx.Root = root;
                // One bad item fails the whole list, so the field keeps its old value. The item's
                // line goes into the text because AssignField reports the line of the whole value.
                if (!TryConvert(item, element, ctx, out var converted, out error))
                {
                    error = $"item at line {LineOf(item)}: {error}";
                    return false;
                }

                list.Add(converted);
            }

            value = list;
            return true;
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            // Goes through a List of the same element type, so arrays share the list rules, a
            // blank giving an empty array and not null.
            var listType = typeof(List<>).MakeGenericType(type.GetElementType()!);
            if (!TryConvert(node, listType, ctx, out var asList, out error))
            {
                return false;
            }

            var source = (System.Collections.IList)asList!;
            var array = Array.CreateInstance(type.GetElementType()!, source.Count);
            source.CopyTo(array, 0);
            value = array;
            return true;
        }

        // Plain data becomes a new instance filled field by field. Component types are kept out,
        // since a component has to sit on an object.
        if (type.IsClass && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Component).IsAssignableFrom(type))
        {
            if (node is not YamlMappingNode map)
            {
                error = $"expected a mapping of {type.Name} fields";
                return false;
            }

            var owner = ctx.Owner;
            var root = ctx.Root;
            var instance = Activator.CreateInstance(type)!;
            foreach (var (k, v) in map.Children)
            {
                // Problems in these fields are added to the errors directly, so the branch still
                // succeeds and the instance keeps whatever could be set.
                AssignNamedField(instance, type, ((YamlScalarNode)k).Value ?? string.Empty, k, v, ctx, owner, root, type.Name);
            }

            ctx.Owner = owner;
            ctx.Root = root;
            if (instance is MethodRef binding)
            {
                ctx.Bindings.Add((binding, owner, LineOf(node), "binding"));
            }

            value = instance;
            return true;
        }

        error = $"fields of type {type.Name} cannot be set from content";
        return false;
    }

    private static bool TryVector(YamlNode node, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        // A quaternion is written as three angles, so it takes 3 numbers like a Vector3.
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        // Parts that a mapping leaves out stay 0: {y: 2} for a Vector3 gives (0, 2, 0) and does
        // not keep the other parts of an inherited value.
        var parts = new float[4];
        if (type == typeof(Vector4) && node is YamlScalarNode { Value: { } hex } && hex.StartsWith('#'))
        {
            if (!TryColour(node, out var rgba, out error))
            {
                return false;
            }

            value = rgba;
            return true;
        }

        if (node is YamlSequenceNode seq)
        {
            if (seq.Children.Count != count)
            {
                error = $"expected {count} numbers, got {seq.Children.Count}";
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                if (seq.Children[i] is not YamlScalarNode { Value: { } s } || !float.TryParse(s, NumberStyles.Float, Invariant, out parts[i]))
                {
                    error = $"expected {count} numbers, got '{Describe(seq.Children[i])}'";
                    return false;
                }
            }
        }
        else if (node is YamlMappingNode map)
        {
            string[] names = ["x", "y", "z", "w"];
            foreach (var (k, v) in map.Children)
            {
                var index = Array.IndexOf(names, ((YamlScalarNode)k).Value);
                // The count test refuses 'w' on a three-part type, whose index 3 would otherwise
                // fit in the array.
                if (index < 0 || index >= count || v is not YamlScalarNode { Value: { } s } || !float.TryParse(s, NumberStyles.Float, Invariant, out parts[index]))
                {
                    error = $"expected {string.Join(", ", names[..count])} numbers";
                    return false;
                }
            }
        }
        else
        {
            error = $"expected [{string.Join(", ", new[] { "x", "y", "z", "w" }[..count])}], got '{Describe(node)}'";
            return false;
        }

        foreach (var part in parts)
        {
            // float.TryParse lets 'NaN' through, and 1e40 becomes infinity.
            if (!float.IsFinite(part))
            {
                error = "every part must be a finite number";
                return false;
            }
        }

        value = type == typeof(Vector2) ? new Vector2(parts[0], parts[1])
            : type == typeof(Vector4) ? new Vector4(parts[0], parts[1], parts[2], parts[3])
            : type == typeof(Quaternion) ? MathUtil.Euler(parts[0], parts[1], parts[2])
            : new Vector3(parts[0], parts[1], parts[2]);
        return true;
    }

    /// <summary>
    /// Colours: "#RRGGBB" or "#RRGGBBAA"; a list of 0-1 floats [r, g, b] or [r, g, b, a]; or { bytes: [r, g, b, a?] } with 0-255 values.
    /// </summary>
    private static bool TryColour(YamlNode node, out Vector4 rgba, out string? error)
    {
        rgba = Vector4.One;
        error = null;
        if (node is YamlScalarNode { Value: { } text })
        {
            var hex = text.TrimStart('#');
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, Invariant, out var packed))
            {
                if (hex.Length == 6)
                {
                    // Six digits carry no alpha, so full alpha is added at the low end: 3A6FD8
                    // becomes 3A6FD8FF, which unpacks to about (0.227, 0.435, 0.847, 1).
                    packed = (packed << 8) | 0xFF;
                }

                rgba = new Vector4(((packed >> 24) & 0xFF) / 255f, ((packed >> 16) & 0xFF) / 255f, ((packed >> 8) & 0xFF) / 255f, (packed & 0xFF) / 255f);
                return true;
            }

            error = $"expected a colour such as \"#3A6FD8\", got '{text}'";
            return false;
        }

        var bytes = false;
        var seqNode = node;
        if (node is YamlMappingNode map && map.Children.Count == 1 && Child(map, "bytes") is { } inner)
        {
            bytes = true;
            seqNode = inner;
        }

        if (seqNode is not YamlSequenceNode seq || seq.Children.Count is < 3 or > 4)
        {
            error = "expected a colour: \"#RRGGBB\", [r, g, b(, a)] in 0-1, or { bytes: [r, g, b(, a)] } in 0-255";
            return false;
        }

        // Alpha defaults to the top of the scale in use, so after the scaling below it is 1 in
        // both forms.
        var parts = new float[] { 1, 1, 1, bytes ? 255 : 1 };
        for (var i = 0; i < seq.Children.Count; i++)
        {
            if (seq.Children[i] is not YamlScalarNode { Value: { } s } || !float.TryParse(s, NumberStyles.Float, Invariant, out parts[i]))
            {
                error = "expected colour numbers";
                return false;
            }

            var max = bytes ? 255f : 1f;
            if (parts[i] < 0 || parts[i] > max)
            {
                error = bytes ? $"colour bytes run from 0 to 255, got {s}" : $"colour parts run from 0 to 1 (write {{ bytes: [...] }} for 0-255), got {s}";
                return false;
            }
        }

        // Brings both forms to 0-1; bytes of [255, 128, 0] give about (1, 0.502, 0, 1).
        var scale = bytes ? 1f / 255f : 1f;
        rgba = new Vector4(parts[0] * scale, parts[1] * scale, parts[2] * scale, parts[3] * scale);
        return true;
    }

    /// <summary>A colour type of the engine: a struct with float fields r, g, b and a.</summary>
    private static bool IsColourStruct(Type type) =>
        type.IsValueType && !type.IsPrimitive
        && type.GetField("r") is { FieldType: var r } && r == typeof(float)
        && type.GetField("g") is not null && type.GetField("b") is not null && type.GetField("a") is not null;

    /// <summary>
    /// Expects a type that IsColourStruct accepts. The struct stays boxed while its fields are set,
    /// because reflection writes into the box; a copy taken out earlier would miss the later
    /// writes.
    /// </summary>
    private static object MakeColour(Type type, Vector4 rgba)
    {
        var boxed = Activator.CreateInstance(type)!;
        type.GetField("r")!.SetValue(boxed, rgba.X);
        type.GetField("g")!.SetValue(boxed, rgba.Y);
        type.GetField("b")!.SetValue(boxed, rgba.Z);
        type.GetField("a")!.SetValue(boxed, rgba.W);
        return boxed;
    }

    private static bool IsObjectReference(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Matches the generic List itself, giving null for arrays, interfaces and classes derived from
    /// a list.
    /// </summary>
    private static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" };

    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => s.Value ?? string.Empty,
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => node.ToString(),
    };
}
