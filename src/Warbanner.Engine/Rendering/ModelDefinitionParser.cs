/*
 * Turns the YAML text of a model into a ModelDefinition, collecting mistakes with their line
 * numbers instead of stopping at the first. Parse wraps TryParse and throws if anything was
 * reported; TryParse loads the YAML and hands its root mapping to a Reader that writes to the
 * caller's error list. ReadModel starts from the base model, if there is one, and lays groups,
 * parts, team parts and shadow over it. The small readers at the end report a bad value and return
 * a fallback so that reading can go on. TryParse can therefore return a model alongside errors,
 * and callers must look at both.
 */
using System.Globalization;
using System.Numerics;
using Warbanner.Engine.Content;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Rendering;

/// <summary>
/// Reads a model file of content/models. A model may start from another one (<c>base:</c>): its
/// parts come first, a part of the same name replaces the base's, and <c>remove:</c> drops some.
/// </summary>
public static class ModelDefinitionParser
{
    /// <summary>
    /// CheckKeys reports a key that isn't listed here, so a new field needs its name added as well
    /// as the code that reads it.
    /// </summary>
    private static readonly string[] TopKeys = ["base", "shadow", "remove", "groups", "parts", "teams"];
    /// <summary>
    /// Both spellings of colour are listed because ReadPart looks for either.
    /// </summary>
    private static readonly string[] PartKeys =
        ["name", "shape", "size", "radius", "height", "offset", "rotation", "colour", "color", "shade", "glow", "group", "sides", "taper"];

    /// <summary>Parses one model file, throwing the first mistake (with the count of the others).</summary>
    public static ModelDefinition Parse(string fileName, string yamlText, Func<string, ModelDefinition?>? findBase = null)
    {
        var errors = new List<ContentError>();
        var model = TryParse(fileName, yamlText, errors, findBase);
        // A non-null model isn't enough, since TryParse also returns one when some of its fields
        // were wrong.
        if (model is null || errors.Count > 0)
        {
            // The second choice keeps errors[0] from being read on an empty list if the model is
            // null with nothing reported.
            var first = errors.Count > 0 ? errors[0] : new ContentError(fileName, 1, "model could not be read");
            // Three mistakes give the first message followed by " (and 2 more)".
            var more = errors.Count > 1 ? $" (and {errors.Count - 1} more)" : string.Empty;
            throw new ContentException(first.File, first.Line, first.Message + more);
        }

        return model;
    }

    /// <summary>Parses one model file, adding every mistake found to <paramref name="errors"/>; null when unreadable.</summary>
    public static ModelDefinition? TryParse(
        string fileName, string yamlText, List<ContentError> errors, Func<string, ModelDefinition?>? findBase = null)
    {
        // The reader appends to the caller's list, which may already hold mistakes from elsewhere,
        // so nothing here may clear it.
        var reader = new Reader(fileName, errors);
        YamlMappingNode root;
        try
        {
            var stream = YamlText.Load(yamlText);
            // Empty text has no documents, and a root that is a list or a single value has no keys
            // to look up, so both end the reading here.
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode mapping)
            {
                reader.Error(1, "a model file is a mapping with 'parts:'");
                return null;
            }

            root = mapping;
        }
        catch (YamlException e)
        {
            // Broken syntax leaves no tree to read on from, so the exception becomes one error at
            // the place it names.
            reader.Error((int)e.Start.Line, "not valid YAML: " + e.Message);
            return null;
        }

        return reader.ReadModel(root, NameFromFile(fileName), findBase);
    }

    /// <summary>"content/models/archer.yaml" is known to content as "models/archer".</summary>
    public static string NameFromFile(string fileName) => "models/" + Path.GetFileNameWithoutExtension(fileName);

    private sealed class Reader(string file, List<ContentError> errors)
    {
        public void Error(int line, string message) => errors.Add(new ContentError(file, line, message));

        /// <summary>
        /// The order carries the rules: 'remove:' is applied while the base's parts are copied,
        /// before the file's own are merged, so it touches only inherited parts. A file can remove
        /// the base's "helm" and add its own "helm", which then comes after the inherited parts
        /// instead of taking the old one's place.
        /// </summary>
        public ModelDefinition? ReadModel(YamlMappingNode root, string name, Func<string, ModelDefinition?>? findBase)
        {
            CheckKeys(root, TopKeys, "model");
            ModelDefinition? baseModel = null;
            if (Child(root, "base") is { } baseNode)
            {
                var baseName = Scalar(baseNode, "base") ?? string.Empty;
                // "knight" and "models/knight" name the same base; the prefixed form is the one
                // NameFromFile produces and findBase is asked for.
                if (!baseName.StartsWith("models/", StringComparison.Ordinal))
                {
                    baseName = "models/" + baseName;
                }

                baseModel = findBase?.Invoke(baseName);
                // A base also counts as not found when no findBase was given. Reading goes on
                // without it, so mistakes further down are still reported.
                if (baseModel is null)
                {
                    Error(Line(baseNode), $"base model '{baseName}' not found");
                }
            }

            // Both branches yield a fresh array. ReadGroups writes into it, and writing into the
            // base's own list would change the base too.
            var groups = baseModel is null ? ModelGroups.Defaults() : [.. baseModel.Groups];
            if (Child(root, "groups") is { } groupsNode)
            {
                ReadGroups(groupsNode, groups);
            }

            var removed = new HashSet<string>(StringComparer.Ordinal);
            if (Child(root, "remove") is { } removeNode)
            {
                ReadRemoved(removeNode, removed);
            }

            var parts = new List<ModelPart>();
            if (baseModel is not null)
            {
                AddKept(parts, baseModel.Parts, removed);
            }

            // Inherited parts are enough on their own, so the key is required only when there is
            // no base to start from.
            if (Child(root, "parts") is { } partsNode)
            {
                MergeParts(parts, ReadParts(partsNode));
            }
            else if (baseModel is null)
            {
                Error(Line(root), "a model needs 'parts:'");
            }

            var teamParts = new Dictionary<ModelTeam, IReadOnlyList<ModelPart>>();
            if (baseModel is not null)
            {
                // The team lists pass through the same filter, so one name under 'remove:' drops
                // matching team parts as well as common ones. Copying leaves the base's lists
                // untouched.
                foreach (var (team, list) in baseModel.TeamParts)
                {
                    var kept = new List<ModelPart>();
                    AddKept(kept, list, removed);
                    teamParts[team] = kept;
                }
            }

            if (Child(root, "teams") is { } teamsNode)
            {
                ReadTeams(teamsNode, teamParts);
            }

            // Stays null when neither the base nor the file gives a radius, which is not the same
            // as a written 0.
            float? shadow = baseModel?.ShadowRadius;
            if (Child(root, "shadow") is { } shadowNode)
            {
                shadow = Number(shadowNode, "shadow", 0f, 50f);
            }

            return new ModelDefinition(name, file, parts, teamParts, groups, shadow);
        }

        private void ReadGroups(YamlNode node, GroupDefinition[] groups)
        {
            if (node is not YamlMappingNode mapping)
            {
                Error(Line(node), "'groups:' maps group names to { pivot, parent }");
                return;
            }

            foreach (var (keyNode, valueNode) in mapping.Children)
            {
                var key = ((YamlScalarNode)keyNode).Value ?? string.Empty;
                if (!ModelGroups.TryParse(key, out var group))
                {
                    Error(Line(keyNode), $"unknown group '{key}' (groups: {ModelGroups.AllNames})");
                    continue;
                }

                if (valueNode is not YamlMappingNode groupNode)
                {
                    Error(Line(valueNode), $"group '{key}' needs {{ pivot: [x, y, z], parent: name }}");
                    continue;
                }

                CheckKeys(groupNode, ["pivot", "parent"], "group");
                // A key left out keeps the entry's present value, from the base or the defaults,
                // so { pivot: [0, 1, 0] } moves a group without changing its parent.
                var current = groups[(int)group];
                var pivot = Child(groupNode, "pivot") is { } p ? Vector(p, "pivot") : current.Pivot;
                var parent = current.Parent;
                if (Child(groupNode, "parent") is { } parentNode)
                {
                    var parentName = Scalar(parentNode, "parent") ?? string.Empty;
                    // On failure TryParse has already set parent to Root, so an unknown name
                    // leaves the group under Root besides the error.
                    if (!ModelGroups.TryParse(parentName, out parent))
                    {
                        Error(Line(parentNode), $"unknown parent group '{parentName}'");
                    }
                    else if (parent >= group)
                    {
                        // Poses are composed in group order, so a parent must come earlier.
                        Error(Line(parentNode), $"group '{key}' cannot hang from '{parentName}'");
                        // The comparison uses enum order: head (9) may hang from body (8) but not
                        // the reverse. Root has no earlier group, so a known parent named for it
                        // is refused, even Root itself.
                        parent = current.Parent;
                    }
                }

                groups[(int)group] = new GroupDefinition(pivot, parent);
            }
        }

        /// <summary>
        /// Takes a list or a single name. An item that isn't a single value is reported and
        /// skipped, and names must later match in exact case because the set compares ordinally.
        /// </summary>
        private void ReadRemoved(YamlNode node, HashSet<string> removed)
        {
            if (node is YamlSequenceNode sequence)
            {
                foreach (var item in sequence)
                {
                    if (Scalar(item, "remove") is { } name)
                    {
                        removed.Add(name);
                    }
                }
            }
            else if (Scalar(node, "remove") is { } single)
            {
                removed.Add(single);
            }
        }

        private void ReadTeams(YamlNode node, Dictionary<ModelTeam, IReadOnlyList<ModelPart>> teamParts)
        {
            if (node is not YamlMappingNode mapping)
            {
                Error(Line(node), "'teams:' maps player, green, red or neutral to a list of parts");
                return;
            }

            foreach (var (keyNode, valueNode) in mapping.Children)
            {
                var key = ((YamlScalarNode)keyNode).Value;
                // An empty key is refused here whatever TryParse makes of it.
                if (!ModelTeams.TryParse(key, out var team) || string.IsNullOrEmpty(key))
                {
                    Error(Line(keyNode), $"unknown team '{key}' (player, green, red, neutral)");
                    continue;
                }

                // Merging works on a copy and looks only at this team's parts. A team part named
                // "helm" replaces the same team's inherited "helm", but stands beside a common
                // part of that name.
                var list = teamParts.TryGetValue(team, out var existing) ? new List<ModelPart>(existing) : new List<ModelPart>();
                MergeParts(list, ReadParts(valueNode));
                teamParts[team] = list;
            }
        }

        /// <summary>
        /// Keeps file order and leaves out the items that ReadPart gives up on, so one bad part
        /// doesn't hide mistakes in the next.
        /// </summary>
        private List<ModelPart> ReadParts(YamlNode node)
        {
            var parts = new List<ModelPart>();
            if (node is not YamlSequenceNode sequence)
            {
                Error(Line(node), "parts are a list (each item starts with '- ')");
                return parts;
            }

            foreach (var item in sequence)
            {
                if (item is YamlMappingNode partNode)
                {
                    if (ReadPart(partNode) is { } part)
                    {
                        parts.Add(part);
                    }
                }
                else
                {
                    Error(Line(item), "a part is a mapping { shape, size, offset, colour ... }");
                }
            }

            return parts;
        }

        private ModelPart? ReadPart(YamlMappingNode node)
        {
            // The list is shared and may already hold errors, so only its growth from here on says
            // anything about this part.
            var errorsBefore = errors.Count;
            CheckKeys(node, PartKeys, "part");
            var line = Line(node);
            var shape = PrimitiveShape.Box;
            if (Child(node, "shape") is { } shapeNode)
            {
                var text = Scalar(shapeNode, "shape");
                // Enum.TryParse also accepts numbers, so "2" would pass as a shape; the integer
                // check turns it into an error.
                if (!Enum.TryParse(text, true, out shape) || int.TryParse(text, CultureInfo.InvariantCulture, out _))
                {
                    Error(Line(shapeNode), $"unknown shape '{text}' (box, cylinder, cone, sphere, wedge, pyramid, ring)");
                }
            }

            // The shape has to be known first, because it decides whether a height may be left
            // out.
            var size = ReadSize(node, shape);
            var colour = PartColour.OfRole(ColourRole.Team);
            // 'colour' wins if both spellings are present, and with neither the part keeps the
            // Team role.
            var colourNode = Child(node, "colour") ?? Child(node, "color");
            if (colourNode is not null)
            {
                colour = ReadColour(colourNode);
            }

            if (Child(node, "shade") is { } shadeNode)
            {
                // Shade and glow each change one property of the colour, so they must follow
                // ReadColour, which builds a whole new value.
                colour = colour with { Shade = Number(shadeNode, "shade", 0f, 4f) };
            }

            if (Child(node, "glow") is { } glowNode)
            {
                colour = colour with { Glow = Flag(glowNode, "glow") };
            }

            var group = ModelGroup.Root;
            if (Child(node, "group") is { } groupNode)
            {
                var text = Scalar(groupNode, "group") ?? string.Empty;
                if (!ModelGroups.TryParse(text, out group))
                {
                    Error(Line(groupNode), $"unknown group '{text}' (groups: {ModelGroups.AllNames})");
                }
            }

            // The range is checked before the cast, which drops any fraction: 8.9 gives 8 sides.
            var sides = Child(node, "sides") is { } sidesNode ? (int)Number(sidesNode, "sides", 3f, 32f) : 8;
            // The default depends on the shape, and so does the limit below: a ring must stay
            // under 1, while other shapes may go up to 4.
            var taper = shape == PrimitiveShape.Cone ? 0f : shape == PrimitiveShape.Ring ? 0.7f : 1f;
            if (Child(node, "taper") is { } taperNode)
            {
                taper = Number(taperNode, "taper", 0f, shape == PrimitiveShape.Ring ? 0.99f : 4f);
            }

            // The helpers return fallbacks after reporting, so the values above can't show by
            // themselves that they are wrong. The error count does, and the part is dropped.
            if (errors.Count > errorsBefore)
            {
                return null;
            }

            return new ModelPart
            {
                Name = Child(node, "name") is { } n ? Scalar(n, "name") ?? string.Empty : string.Empty,
                Shape = shape,
                Size = size,
                Offset = Child(node, "offset") is { } o ? Vector(o, "offset") : Vector3.Zero,
                Rotation = Child(node, "rotation") is { } r ? Vector(r, "rotation") : Vector3.Zero,
                Colour = colour,
                Group = group,
                Sides = sides,
                Taper = taper,
                Line = line,
            };
        }

        /// <summary>
        /// Three forms end in one vector: a single number fills all axes, a list gives them one by
        /// one, and a radius is doubled for X and Z. Radius 0.5 with height 2 gives (1, 2, 1).
        /// </summary>
        private Vector3 ReadSize(YamlMappingNode node, PrimitiveShape shape)
        {
            var sizeNode = Child(node, "size");
            var radiusNode = Child(node, "radius");
            var heightNode = Child(node, "height");
            if (sizeNode is not null && (radiusNode is not null || heightNode is not null))
            {
                // Reading goes on with 'size', which the branches below test first.
                Error(Line(sizeNode), "give either 'size' or 'radius'/'height', not both");
            }

            Vector3 size;
            if (sizeNode is YamlScalarNode)
            {
                var edge = Number(sizeNode, "size", 0f, 1000f);
                size = new Vector3(edge);
            }
            else if (sizeNode is not null)
            {
                size = Vector(sizeNode, "size");
            }
            else if (radiusNode is not null)
            {
                var diameter = 2f * Number(radiusNode, "radius", 0f, 500f);
                // A sphere of radius 0.5 gets height 1 and a ring gets 0.05. For other shapes -1
                // marks the height as missing; it can't be mistaken for a written one, since
                // Number never returns less than its minimum of 0.
                var height = heightNode is not null ? Number(heightNode, "height", 0f, 1000f)
                    : shape is PrimitiveShape.Sphere ? diameter : shape is PrimitiveShape.Ring ? 0.05f : -1f;
                if (height < 0f)
                {
                    Error(Line(radiusNode), $"a {shape.ToString().ToLowerInvariant()} with 'radius' also needs 'height'");
                }

                size = new Vector3(diameter, height, diameter);
            }
            else
            {
                // A 'height' without a 'radius' ends here too. The returned size only lets reading
                // continue, as the error makes ReadPart drop the part.
                Error(Line(node), "a part needs 'size' (or 'radius' and 'height')");
                return Vector3.One;
            }

            // A list is read by Vector, whose range admits negatives because offsets and rotations
            // share it, so the sign has to be checked here. Zero passes.
            if (size.X < 0f || size.Y < 0f || size.Z < 0f)
            {
                Error(Line(sizeNode ?? radiusNode ?? node), "sizes cannot be negative");
            }

            return size;
        }

        private PartColour ReadColour(YamlNode node)
        {
            var text = (node as YamlScalarNode)?.Value?.Trim();
            if (string.IsNullOrEmpty(text))
            {
                // An unquoted "#3A6FD8" reads as a YAML comment and leaves the value empty.
                Error(Line(node), "colour is empty: write hex colours in quotes (\"#3A6FD8\") or name a role");
                return PartColour.OfRole(ColourRole.Team);
            }

            // Role names match in any case. Enum.TryParse would also take "123456" as a number, so
            // text starting with a digit goes on to the hex reading.
            if (Enum.TryParse<ColourRole>(text, true, out var role) && !char.IsDigit(text[0]))
            {
                return PartColour.OfRole(role);
            }

            // The '#' may be left out, which lets 3A6FD8 be written without quotes.
            var hex = text[0] == '#' ? text : "#" + text;
            if (ColourRgb.TryParseHex(hex, out var value))
            {
                return PartColour.OfValue(value);
            }

            Error(Line(node), $"unknown colour '{text}' (\"#RRGGBB\" or {string.Join(", ", RoleNames())})");
            return PartColour.OfRole(ColourRole.Team);
        }

        /// <summary>
        /// Taken from the enum, so the error message lists a new role without further change.
        /// </summary>
        private static IEnumerable<string> RoleNames()
        {
            foreach (var role in Enum.GetValues<ColourRole>())
            {
                yield return role.ToString().ToLowerInvariant();
            }
        }

        /// <summary>
        /// Each component is checked and reported by itself, so one bad number becomes 0 or the
        /// nearest limit while the other two keep their values.
        /// </summary>
        private Vector3 Vector(YamlNode node, string field)
        {
            if (node is YamlSequenceNode sequence && sequence.Children.Count == 3)
            {
                return new Vector3(
                    Number(sequence.Children[0], field, -1e4f, 1e4f),
                    Number(sequence.Children[1], field, -1e4f, 1e4f),
                    Number(sequence.Children[2], field, -1e4f, 1e4f));
            }

            Error(Line(node), $"'{field}' is three numbers [x, y, z]");
            return Vector3.Zero;
        }

        private float Number(YamlNode node, string field, float min, float max)
        {
            var text = (node as YamlScalarNode)?.Value;
            // NaN would slip through both range comparisons below, so it must be stopped here
            // along with infinities. The invariant culture makes "0.5" read the same under any
            // system language.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            {
                Error(Line(node), $"'{field}' must be a number, not '{text}'");
                return 0f;
            }

            if (value < min || value > max)
            {
                Error(Line(node), $"'{field}' {text} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
                // A ring's taper of 1.5 is reported and comes back as 0.99.
                return Math.Clamp(value, min, max);
            }

            return value;
        }

        private bool Flag(YamlNode node, string field)
        {
            var text = (node as YamlScalarNode)?.Value;
            // Case doesn't matter, but only true and false are known, so "yes" is reported and
            // read as false.
            if (bool.TryParse(text, out var value))
            {
                return value;
            }

            Error(Line(node), $"'{field}' must be true or false, not '{text}'");
            return false;
        }

        /// <summary>
        /// Null tells the caller that the error is already recorded; several callers turn it into
        /// an empty name and carry on.
        /// </summary>
        private string? Scalar(YamlNode node, string field)
        {
            if (node is YamlScalarNode scalar)
            {
                return scalar.Value;
            }

            Error(Line(node), $"'{field}' must be a single value");
            return null;
        }

        /// <summary>
        /// Names must match in exact case. A key that isn't a single value is treated as an empty
        /// name, which neither the model, part nor group list contains.
        /// </summary>
        private void CheckKeys(YamlMappingNode node, string[] allowed, string what)
        {
            foreach (var key in node.Children.Keys)
            {
                var name = (key as YamlScalarNode)?.Value ?? string.Empty;
                if (Array.IndexOf(allowed, name) < 0)
                {
                    Error(Line(key), $"unknown {what} field '{name}' (fields: {string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// A new node works as the lookup key because YamlDotNet compares scalar nodes by content.
        /// A key written without a value still yields a node, so a bare "shadow:" reaches Number
        /// and is reported instead of being passed over.
        /// </summary>
        private static YamlNode? Child(YamlMappingNode node, string key) =>
            node.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

        private static int Line(YamlNode node) => (int)node.Start.Line;

        /// <summary>
        /// Parts without a name can't be singled out by 'remove:', so they are kept.
        /// </summary>
        private static void AddKept(List<ModelPart> target, IReadOnlyList<ModelPart> source, HashSet<string> removed)
        {
            foreach (var part in source)
            {
                if (part.Name.Length == 0 || !removed.Contains(part.Name))
                {
                    target.Add(part);
                }
            }
        }

        /// <summary>
        /// A named part takes over the position of the first part with its name; others go to the
        /// end. Merging helm and plume into body, helm, belt gives body, the new helm, belt, plume.
        /// Added parts are searched as well, so of two equal names in one file the later one stays.
        /// </summary>
        private static void MergeParts(List<ModelPart> target, List<ModelPart> added)
        {
            foreach (var part in added)
            {
                var replaced = false;
                if (part.Name.Length > 0)
                {
                    for (var i = 0; i < target.Count; i++)
                    {
                        if (target[i].Name == part.Name)
                        {
                            target[i] = part;
                            replaced = true;
                            break;
                        }
                    }
                }

                if (!replaced)
                {
                    target.Add(part);
                }
            }
        }
    }
}
