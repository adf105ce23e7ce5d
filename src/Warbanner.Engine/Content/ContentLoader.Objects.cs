/*
 * Builds live object trees from parsed YAML for templates and scenes, and single instances for
 * data assets. BuildTemplate, BuildSceneObjects and BuildDataAsset each make one BuildContext that
 * carries the file's recorded lines and pending references through the build. Objects are made
 * first by BuildObjectNode and ApplyObject, which recurse through ApplyChildren and
 * ApplyComponents; ResolveReferences then fills in the links between them, and RunChecks comes
 * last for scenes and concrete templates, because it looks at the finished tree. Mistakes are
 * added to the loader's errors and the build carries on, so one pass can report many.
 */
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Content;

/// <summary>Turning object nodes into scene objects: templates, scenes and their overrides.</summary>
public sealed partial class ContentLoader
{
    /// <summary>
    /// The switch in ApplyObject decides which keys are accepted; this list feeds the text of its
    /// unknown-key message, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children", "template"];

    /// <summary>
    /// Starts from a clone of the base template, or from an empty object, and lays the document's
    /// own keys over it. When the base is missing or loops back, an empty object stands in so that
    /// the rest of the document is still checked.
    /// </summary>
    private Template BuildTemplate(string name, string key, YamlMappingNode doc)
    {
        var ctx = new BuildContext(DisplayPath(key), inScene: false);
        SceneObject rootObject;
        var baseName = Scalar(doc, "base");
        if (baseName is not null)
        {
            // A base that is still in templatesLoading means the chain has come back to itself, as
            // when a is based on b and b on a. GetTemplate is not called for it, so the loop is
            // reported and not followed.
            var baseTemplate = templatesLoading.Contains(baseName) ? null : GetTemplate(baseName);
            if (baseTemplate is null)
            {
                AddError(ctx.File, LineOf(Child(doc, "base")!), templatesLoading.Contains(baseName)
                    ? $"base templates form a loop through '{baseName}'"
                    : $"missing reference: no base template named '{baseName}'");
                rootObject = new SceneObject(LastSegment(name));
            }
            else
            {
                // Cloned because the steps below change the object in place, and the base template
                // may be used by others that build on it.
                rootObject = ObjectCloner.Clone(baseTemplate.Root);
            }
        }
        else
        {
            rootObject = new SceneObject(LastSegment(name));
        }

        var isAbstract = Scalar(doc, "abstract") is { } flag && bool.TryParse(flag, out var b) && b;
        if (isAbstract)
        {
            abstractTemplates.Add(name);
        }

        ctx.Record(rootObject, LineOf(doc));
        ApplyObject(rootObject, doc, ctx, rootObject, templateTop: true);
        ResolveReferences(ctx);
        // An abstract template may lack components or children that the templates based on it
        // supply, so the checks are left to them.
        if (!isAbstract)
        {
            RunChecks(rootObject, ctx);
        }

        return new Template(name, rootObject);
    }

    /// <summary>
    /// Builds the top-level objects in file order. References are resolved after the loop, so an
    /// object can name one that is written further down.
    /// </summary>
    private List<SceneObject> BuildSceneObjects(string key, YamlMappingNode doc)
    {
        var ctx = new BuildContext(DisplayPath(key), inScene: true);
        foreach (var (k, v) in doc.Children)
        {
            var keyName = ((YamlScalarNode)k).Value;
            if (keyName == "objects")
            {
                if (v is not YamlSequenceNode list)
                {
                    AddError(ctx.File, LineOf(v), "objects: expected a list of objects");
                    continue;
                }

                foreach (var item in list.Children)
                {
                    var obj = BuildObjectNode(item, null, ctx, null);
                    if (obj is not null)
                    {
                        ctx.SceneRoots.Add(obj);
                    }
                }
            }
            else if (keyName != "scene")
            {
                AddError(ctx.File, LineOf(k), $"unknown key '{keyName}' (a scene has 'objects')");
            }
        }

        ResolveReferences(ctx);
        foreach (var obj in ctx.SceneRoots)
        {
            RunChecks(obj, ctx);
        }

        return ctx.SceneRoots;
    }

    private object? BuildDataAsset(string display, YamlMappingNode doc)
    {
        var ctx = new BuildContext(display, inScene: false);
        var typeNode = Child(doc, "type");
        if (typeNode is not YamlScalarNode typeScalar || typeScalar.Value is null)
        {
            AddError(display, LineOf(doc), "a data asset names its class with 'type:'");
            return null;
        }

        var type = types.Asset(typeScalar.Value);
        if (type is null)
        {
            AddError(display, LineOf(typeNode), $"unknown asset type '{typeScalar.Value}'");
            return null;
        }

        object instance;
        try
        {
            instance = Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            AddError(display, LineOf(typeNode), $"{type.Name} needs a public parameterless constructor");
            return null;
        }

        foreach (var (k, v) in doc.Children)
        {
            var field = ((YamlScalarNode)k).Value!;
            if (field == "type")
            {
                continue;
            }

            // No owner or root is passed, so a reference to a scene object inside a data asset
            // ends as an error in ResolveObject.
            AssignNamedField(instance, type, field, k, v, ctx, null, null, type.Name);
        }

        ResolveReferences(ctx);
        return instance;
    }

    private SceneObject? BuildObjectNode(YamlNode node, SceneObject? parent, BuildContext ctx, SceneObject? root)
    {
        if (node is not YamlMappingNode map)
        {
            AddError(ctx.File, LineOf(node), "expected an object (a mapping with name, components, children)");
            return null;
        }

        SceneObject obj;
        if (Child(map, "template") is { } templateNode)
        {
            // The prefix is optional: 'template:units/knight' and 'units/knight' name the same
            // template.
            var templateName = StripPrefix((templateNode as YamlScalarNode)?.Value ?? string.Empty, "template:");
            var template = GetTemplate(templateName);
            if (template is null)
            {
                AddError(ctx.File, LineOf(templateNode), $"missing reference: no template named '{templateName}'");
                obj = new SceneObject(Scalar(map, "name") ?? LastSegment(templateName));
            }
            else
            {
                obj = ObjectCloner.Clone(template.Root);
            }
        }
        else
        {
            obj = new SceneObject(Scalar(map, "name") ?? "Object");
        }

        if (parent is not null)
        {
            obj.SetParentRaw(parent);
        }

        // The recorded line lets NearestLine place errors about template components, which have no
        // line in this file, at the instance that brought them in.
        ctx.Record(obj, LineOf(map));
        // A nested object keeps the root it was given, so 'root:' written anywhere below a
        // top-level object starts from that object, even among the overrides of a template
        // instance.
        ApplyObject(obj, map, ctx, root ?? obj, templateTop: false);
        return obj;
    }

    /// <summary>
    /// Lays the keys of one mapping over an object that may already hold values from a template;
    /// keys that are absent leave those values alone. Keys are handled in the order written, and a
    /// bad value is reported without stopping the rest. The top mapping of a template document
    /// passes templateTop, which lets 'base' and 'abstract' through; on other objects those two are
    /// unknown keys.
    /// </summary>
    private void ApplyObject(SceneObject obj, YamlMappingNode map, BuildContext ctx, SceneObject root, bool templateTop)
    {
        foreach (var (k, v) in map.Children)
        {
            var key = ((YamlScalarNode)k).Value ?? string.Empty;
            var line = LineOf(k);
            switch (key)
            {
                case "name":
                    obj.Name = (v as YamlScalarNode)?.Value ?? obj.Name;
                    break;
                case "tag":
                    // The tag is stored even when the check below objects to it; a value that is
                    // not a scalar resets it to Untagged.
                    obj.Tag = (v as YamlScalarNode)?.Value ?? SceneObject.Untagged;
                    if (Tags?.Check(obj.Tag, "the object's tag") is { } tagError)
                    {
                        AddError(ctx.File, LineOf(v), tagError);
                    }

                    break;
                case "active":
                    if (TryConvert(v, typeof(bool), ctx, out var active, out var activeError))
                    {
                        obj.SetActive((bool)active!);
                    }
                    else
                    {
                        AddError(ctx.File, line, $"wrong type for active: {activeError}");
                    }

                    break;
                case "position":
                    if (TryConvert(v, typeof(Vector3), ctx, out var position, out var positionError))
                    {
                        obj.Transform.LocalPosition = (Vector3)position!;
                    }
                    else
                    {
                        AddError(ctx.File, line, $"wrong type for position: {positionError}");
                    }

                    break;
                case "rotation":
                    if (TryConvert(v, typeof(Quaternion), ctx, out var rotation, out var rotationError))
                    {
                        obj.Transform.LocalRotation = (Quaternion)rotation!;
                    }
                    else
                    {
                        AddError(ctx.File, line, $"wrong type for rotation: {rotationError}");
                    }

                    break;
                case "scale":
                    // A single number scales all axes alike, so 2 gives (2, 2, 2); otherwise a
                    // vector is expected.
                    if (v is YamlScalarNode uniform && float.TryParse(uniform.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s))
                    {
                        obj.Transform.LocalScale = new Vector3(s);
                    }
                    else if (TryConvert(v, typeof(Vector3), ctx, out var scale, out var scaleError))
                    {
                        obj.Transform.LocalScale = (Vector3)scale!;
                    }
                    else
                    {
                        AddError(ctx.File, line, $"wrong type for scale: {scaleError}");
                    }

                    break;
                case "components":
                    ApplyComponents(obj, v, ctx, root);
                    break;
                case "children":
                    ApplyChildren(obj, v, ctx, root);
                    break;
                // BuildObjectNode reads this key itself, so here it is just kept out of the
                // unknown-key error.
                case "template":
                    break;
                case "base" or "abstract" when templateTop:
                    break;
                default:
                    AddError(ctx.File, line, $"unknown key '{key}' (an object has {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }
    }

    private void ApplyChildren(SceneObject obj, YamlNode node, BuildContext ctx, SceneObject root)
    {
        if (node is not YamlSequenceNode list)
        {
            AddError(ctx.File, LineOf(node), "children: expected a list of objects");
            return;
        }

        foreach (var item in list.Children)
        {
            // An entry overrides in place when it has a name, names no template and matches a
            // direct child. With a base that has a child 'Bow', an entry 'name: Bow' edits that
            // child, while the same entry with a 'template' key adds a second one. The match also
            // covers children added earlier in this list.
            if (item is YamlMappingNode map && Child(map, "template") is null && Scalar(map, "name") is { } childName
                && FindDirectChild(obj, childName) is { } existing)
            {
                // A child of the same name that the base template already has: override it in place.
                ApplyObject(existing, map, ctx, root, templateTop: false);
                continue;
            }

            BuildObjectNode(item, obj, ctx, root);
        }
    }

    private void ApplyComponents(SceneObject obj, YamlNode node, BuildContext ctx, SceneObject root)
    {
        if (node is not YamlMappingNode map)
        {
            AddError(ctx.File, LineOf(node), "components: expected a mapping of component names to their fields");
            return;
        }

        foreach (var (k, v) in map.Children)
        {
            var typeName = ((YamlScalarNode)k).Value ?? string.Empty;
            var line = LineOf(k);
            var type = types.Component(typeName, out var ambiguous);
            if (type is null)
            {
                AddError(ctx.File, line, $"unknown component '{typeName}'");
                continue;
            }

            if (ambiguous)
            {
                AddError(ctx.File, line, $"component name '{typeName}' is ambiguous");
                continue;
            }

            // A component of exactly this type, such as one brought by a template, is edited;
            // otherwise a new one is added. A derived type does not count as a match.
            var component = ExactComponent(obj, type);
            if (component is null)
            {
                try
                {
                    component = obj.AddComponent(ComponentCloner.CreateInstance(type));
                }
                catch (InvalidOperationException e)
                {
                    AddError(ctx.File, line, e.Message);
                    continue;
                }
            }

            // Marks the component as written in this file. RunChecks reads the absence of this
            // mark as 'came from a template', so an override here makes the component go through
            // the full checks again.
            ctx.Record(component, line);
            if (v is YamlMappingNode fields)
            {
                foreach (var (fk, fv) in fields.Children)
                {
                    var fieldName = ((YamlScalarNode)fk).Value ?? string.Empty;
                    if (fieldName == "enabled")
                    {
                        if (TryConvert(fv, typeof(bool), ctx, out var enabled, out var enabledError))
                        {
                            component.Enabled = (bool)enabled!;
                        }
                        else
                        {
                            AddError(ctx.File, LineOf(fk), $"wrong type for {typeName}.enabled: {enabledError}");
                        }

                        continue;
                    }

                    AssignNamedField(component, type, fieldName, fk, fv, ctx, obj, root, typeName);
                }
            }
            else if (v is YamlScalarNode { Value: { Length: > 0 } text } && text != "~" && text != "null")
            {
                // An empty value, '~' or 'null' is accepted and leaves the component with its
                // present values; other text is a mistake.
                AddError(ctx.File, LineOf(v), $"{typeName}: expected a mapping of fields");
            }
        }
    }

    /// <summary>
    /// Shared by components, data assets and nested plain data. Refuses names that are not fields
    /// and fields that hold runtime state, at the key's line; AssignField reports problems with the
    /// value at the value's line. Owner and root are null for data assets.
    /// </summary>
    private void AssignNamedField(object target, Type type, string fieldName, YamlNode keyNode, YamlNode value, BuildContext ctx, SceneObject? owner, SceneObject? root, string label)
    {
        var field = types.Field(type, fieldName);
        if (field is null)
        {
            AddError(ctx.File, LineOf(keyNode), $"unknown field '{fieldName}' on {label}");
            return;
        }

        if (ContentTypes.IsRuntimeState(field))
        {
            AddError(ctx.File, LineOf(keyNode), $"field '{fieldName}' on {label} is found or computed by the game while it runs; content cannot set it");
            return;
        }

        AssignField(target, field, value, ctx, owner, root, $"{label}.{fieldName}");
    }

    /// <summary>
    /// Sets one field by one of three routes: a single object reference and a list of them become
    /// fixups for ResolveReferences, because their targets may not be built yet, and other types
    /// are converted and stored at once.
    /// </summary>
    private void AssignField(object target, FieldInfo field, YamlNode value, BuildContext ctx, SceneObject? owner, SceneObject? root, string label)
    {
        var fieldType = field.FieldType;
        var line = LineOf(value);
        if (IsObjectReference(fieldType))
        {
            // An explicit null needs no lookup and clears a reference inherited from a template.
            if (IsNull(value))
            {
                field.SetValue(target, null);
                return;
            }

            if (value is not YamlScalarNode { Value: { } reference })
            {
                AddError(ctx.File, line, $"wrong type for {label}: expected a reference (child:NAME, root:NAME, self or a scene path)");
                return;
            }

            ctx.Fixups.Add(new Fixup(target, field, -1, reference, fieldType, owner, root, line, label));
            return;
        }

        if (ListElement(fieldType) is { } element && IsObjectReference(element))
        {
            if (value is not YamlSequenceNode items)
            {
                AddError(ctx.File, line, $"wrong type for {label}: expected a list of references");
                return;
            }

            // A new list replaces the one the field held; entries are not merged with a
            // template's.
            var list = (System.Collections.IList)Activator.CreateInstance(fieldType)!;
            for (var i = 0; i < items.Children.Count; i++)
            {
                // The null holds the slot so that the fixup's index stays right. For [child:A, ~,
                // child:B] the list starts as three nulls and fixups are added for 0 and 2.
                list.Add(null);
                if (items.Children[i] is YamlScalarNode { Value: { } reference } && !IsNull(items.Children[i]))
                {
                    ctx.Fixups.Add(new Fixup(list, null, i, reference, element, owner, root, LineOf(items.Children[i]), $"{label}[{i}]"));
                }
            }

            field.SetValue(target, list);
            return;
        }

        // TryConvert takes no owner or root argument; it reads them from the context when it meets
        // a method binding.
        ctx.Owner = owner;
        ctx.Root = root;
        if (TryConvert(value, fieldType, ctx, out var converted, out var error))
        {
            if (field.GetCustomAttribute<ContentRangeAttribute>() is { } range && range.Problem(converted) is { } problem)
            {
                // Left at its default, so even a run that plays on with the error never meets the value.
                AddError(ctx.File, line, $"{label} {problem}");
                return;
            }

            // Stored before the name and tag checks, so unlike a value out of range, a bad name or
            // tag is reported but stays in the field.
            field.SetValue(target, converted);
            if (AssetNameProblem(field, converted) is { } missing)
            {
                AddError(ctx.File, line, $"{label}: {missing}");
            }

            if (Tags is not null && TagLint.IsTagField(field) && Tags.Check((string?)converted, label) is { } tagError)
            {
                AddError(ctx.File, line, tagError);
            }
        }
        else
        {
            // Messages that already begin with 'missing reference' stand alone; others are
            // wrapped, giving for example "wrong type for LABEL: expected a number, got 'far'".
            AddError(ctx.File, line, error!.StartsWith("missing reference", StringComparison.Ordinal) ? error : $"wrong type for {label}: {error}");
        }
    }

    /// <summary>
    /// Checks finished objects, parents before children. In a scene, components that this file does
    /// not mention skip the attribute checks, which belong to the template's own build; in a
    /// template build, inherited components are checked as well.
    /// </summary>
    private void RunChecks(SceneObject obj, BuildContext ctx)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // No recorded line means the component was cloned and not mentioned in this file; its
            // errors use the line of the nearest recorded object.
            var fromTemplate = ctx.LineOf(component) is null;
            var line = ctx.LineOf(component) ?? NearestLine(obj, ctx);
            var type = component.GetType();
            if (fromTemplate && ctx.InScene && component is IContentValidated fromTemplateValidated)
            {
                // Checked with its template already; only what depends on this scene can be new.
                fromTemplateValidated.ValidateContent(new ContentValidation(obj, component, message =>
                {
                    // The template's own build may have reported the same message, so a repeat is
                    // dropped whatever file it came from.
                    if (!errors.Exists(e => e.Message == message))
                    {
                        AddError(ctx.File, line, message);
                    }
                }, path => FindInSceneRoots(ctx.SceneRoots, path), ctx.SceneRoots));
                continue;
            }

            if (fromTemplate && ctx.InScene)
            {
                continue;
            }

            foreach (var needs in type.GetCustomAttributes<RequiresComponentAttribute>(true))
            {
                if (obj.GetComponent(needs.ComponentType) is null)
                {
                    AddError(ctx.File, line, $"{type.Name} on '{obj.Name}' needs a {needs.ComponentType.Name} component on the same object");
                }
            }

            foreach (var needs in type.GetCustomAttributes<RequiresChildAttribute>(true))
            {
                if (obj.FindChild(needs.Name) is null && obj.FindDescendant(needs.Name) is null)
                {
                    AddError(ctx.File, line, $"{type.Name} on '{obj.Name}' needs a child named '{needs.Name}'");
                }
            }

            if (component is IContentValidated validated)
            {
                Func<string, SceneObject?>? find = ctx.InScene ? path => FindInSceneRoots(ctx.SceneRoots, path) : null;
                validated.ValidateContent(new ContentValidation(obj, component, message => AddError(ctx.File, line, message), find, ctx.InScene ? ctx.SceneRoots : null));
            }
        }

        foreach (var child in obj.Children)
        {
            RunChecks(child, ctx);
        }
    }

    /// <summary>The line of the object, or of the nearest ancestor written in this file (a template instance).</summary>
    private static int NearestLine(SceneObject obj, BuildContext ctx)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ctx.LineOf(o) is { } line)
            {
                return line;
            }
        }

        return 1;
    }

    private static Component? ExactComponent(SceneObject obj, Type type)
    {
        foreach (var component in obj.Components)
        {
            if (component.GetType() == type)
            {
                return component;
            }
        }

        return null;
    }

    private static SceneObject? FindDirectChild(SceneObject obj, string name)
    {
        foreach (var child in obj.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// 'units/knight' gives 'knight', and a name without a slash is returned as it is.
    /// </summary>
    private static string LastSegment(string name)
    {
        var slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }

    private static string StripPrefix(string value, string prefix) =>
        value.StartsWith(prefix, StringComparison.Ordinal) ? value[prefix.Length..] : value;
}
