/*
 * Reads an animator's YAML in a fixed order, parameters, then states, then transitions, and
 * replaces names with list positions on the way. The order matters because conditions and variants
 * look up parameters by position, and transitions look up states through a name map built once the
 * states are read. Mistakes go through ContentYaml into one shared error list, and reading carries
 * on past most of them so a single run can report many. A failed state lookup records its error
 * and gives -1. The controller is built only if the list has not grown, so half-read data does not
 * reach its constructor.
 */
using System.Globalization;
using Warbanner.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimatorController"/> from a content file such as content/animators/archer.yaml:
/// <code>
/// parameters:
///   is_running: bool
///   attack: { type: int, default: 1 }
///   is_attacking: trigger
/// defaultState: idle
/// states:
///   idle: { length: 2, loop: true }
///   swing-1:
///     clip: swing            # pose sequence the renderer plays; the state's name when left out
///     length: 1
///     speed: 1.2
///     events: [ { time: 0.45, call: SoundAndEffects }, { time: 0.5, call: PlaySound, argument: clang } ]
/// transitions:
///   - { from: idle, to: { by: attack, 1: swing-1, 2: swing-2 }, when: [ is_attacking ] }
///   - { from: [swing-1, swing-2], to: idle, exitTime: 1, duration: 0.1 }
///   - { from: any, to: dead, when: [ "death > 0", "!is_running" ] }
/// </code>
/// A condition is "name" (bool true or trigger set), "!name" (bool false), or "name == 2", "!=", "&gt;", "&lt;".
/// </summary>
public static class AnimatorControllerParser
{
    /// <summary>
    /// The keys accepted at each level of the file, passed to CheckKeys. A new setting has to be
    /// added here as well as in the method that reads it.
    /// </summary>
    private static readonly string[] ControllerKeys = ["parameters", "defaultState", "states", "transitions"];
    private static readonly string[] StateKeys = ["clip", "length", "loop", "speed", "events"];
    private static readonly string[] EventKeys = ["time", "call", "argument"];
    private static readonly string[] TransitionKeys = ["from", "to", "when", "exitTime", "duration"];

    /// <summary>Parses the file, or throws a <see cref="ContentException"/> naming the line of the first mistake.</summary>
    public static AnimatorController Parse(string fileName, string yamlText)
    {
        // The list starts empty, so whatever ThrowIfAny finds comes from this file. The non-null
        // return relies on each null from TryParse coming with at least one recorded error.
        var errors = new List<ContentError>();
        var controller = TryParse(fileName, yamlText, errors);
        ContentYaml.ThrowIfAny(errors);
        return controller!;
    }

    /// <summary>Parses the file, adding every mistake found to <paramref name="errors"/>; null when there were any.</summary>
    public static AnimatorController? TryParse(string fileName, string yamlText, List<ContentError> errors)
    {
        // The caller's list may already hold errors, from other files for instance, so success is
        // judged by whether the count grows and not by whether the list is empty.
        var before = errors.Count;
        var yaml = new ContentYaml(fileName, errors);
        var root = yaml.LoadRoot(yamlText);
        if (root is null)
        {
            return null;
        }

        yaml.CheckKeys(root, "an animator", ControllerKeys);
        var parameters = ReadParameters(yaml, ContentYaml.Field(root, "parameters"));
        var statesNode = ContentYaml.Field(root, "states");
        // Without any states there is nothing for defaultState or the transitions to refer to, so
        // reading stops here instead of adding an error for each name that could not be found.
        if (statesNode is not YamlMappingNode statesMap || statesMap.Children.Count == 0)
        {
            yaml.Error(statesNode ?? root, "an animator needs 'states': a mapping of state names to their clips");
            return null;
        }

        var states = ReadStates(yaml, statesMap);
        // Maps each name to its position in the states list, which is the number that transitions
        // and the controller use. A state that was skipped has no entry, so transitions naming it
        // are reported too.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < states.Count; i++)
        {
            byName[states[i].Name] = i;
        }

        // The first state in the file is the default when 'defaultState' is left out.
        var defaultState = 0;
        if (ContentYaml.Field(root, "defaultState") is { } defaultNode)
        {
            defaultState = StateIndex(yaml, byName, defaultNode, "defaultState");
        }

        var transitions = ReadTransitions(yaml, ContentYaml.Field(root, "transitions"), parameters, byName);
        // This has to come before the constructor call, which throws on an empty state list. That
        // list can be empty here if each entry under 'states' was rejected.
        if (errors.Count > before)
        {
            return null;
        }

        return new AnimatorController(ContentYaml.AssetName(fileName), parameters, states, transitions, Math.Max(0, defaultState));
    }

    private static List<AnimatorParameter> ReadParameters(ContentYaml yaml, YamlNode? node)
    {
        var result = new List<AnimatorParameter>();
        if (node is null)
        {
            return result;
        }

        if (yaml.Mapping(node, "parameters") is not { } map)
        {
            return result;
        }

        foreach (var (key, value) in map.Children)
        {
            var name = yaml.Text(key, "a parameter name");
            // A parameter has a short form, "is_running: bool", where the value is the type, and a
            // long form, a mapping with 'type' and 'default'. Both end up as one type node and an
            // optional default node.
            YamlNode typeNode = value;
            YamlNode? defaultNode = null;
            if (value is YamlMappingNode fields)
            {
                yaml.CheckKeys(fields, $"parameter '{name}'", "type", "default");
                // When 'type' is missing the mapping itself stands in, so the type check below
                // fails and its error has a place in the file to point at.
                typeNode = ContentYaml.Field(fields, "type") ?? value;
                defaultNode = ContentYaml.Field(fields, "default");
            }

            AnimatorParameterKind kind;
            switch (ContentYaml.Scalar(typeNode))
            {
                case "bool":
                    kind = AnimatorParameterKind.Bool;
                    break;
                case "int":
                    kind = AnimatorParameterKind.Int;
                    break;
                case "trigger":
                    kind = AnimatorParameterKind.Trigger;
                    break;
                default:
                    yaml.Error(typeNode, $"parameter '{name}' must be of type bool, int or trigger");
                    // Inside the switch this continues the foreach, so a parameter of unknown type
                    // is left out and conditions that use it are reported as well.
                    continue;
            }

            // Defaults of all kinds are stored as one int: a bool or trigger becomes 1 or 0, an
            // int keeps its value. So "attack: { type: int, default: 1 }" gives 1 and "is_running:
            // bool" gives 0.
            var defaultValue = kind == AnimatorParameterKind.Int
                ? yaml.Int(defaultNode, $"the default of '{name}'", 0)
                : yaml.Bool(defaultNode, $"the default of '{name}'", false) ? 1 : 0;
            // Twice the same name is already refused by the YAML reader as a duplicate key.
            if (name is null)
            {
                continue;
            }

            // The last argument is the parameter's own position in the list. Taking it from
            // result.Count keeps positions free of gaps when entries are skipped, and conditions
            // find the same number with FindIndex.
            result.Add(new AnimatorParameter(name, kind, defaultValue, result.Count));
        }

        return result;
    }

    private static List<AnimatorState> ReadStates(ContentYaml yaml, YamlMappingNode map)
    {
        var states = new List<AnimatorState>();
        // Runs on across all the states, because the controller wants its events numbered from 0
        // with no gap or repeat over all clips together, and throws otherwise.
        var eventCount = 0;
        foreach (var (key, value) in map.Children)
        {
            // The made-up name, such as "state3", only gives later messages something to call the
            // entry.
            var name = yaml.Text(key, "a state name") ?? $"state{states.Count}";
            if (yaml.Mapping(value, $"state '{name}'") is not { } fields)
            {
                continue;
            }

            yaml.CheckKeys(fields, $"state '{name}'", StateKeys);
            var lengthNode = ContentYaml.Field(fields, "length");
            if (lengthNode is null)
            {
                // Reading goes on with a length of 1 second after this error, so the state's other
                // fields and events are still checked in the same run.
                yaml.Error(fields, $"state '{name}' needs a clip 'length' in seconds");
            }

            var length = yaml.Float(lengthNode, $"the length of '{name}'", 1f, min: 0.001f);
            var loop = yaml.Bool(ContentYaml.Field(fields, "loop"), $"'loop' of '{name}'", false);
            var speed = yaml.Float(ContentYaml.Field(fields, "speed"), $"the speed of '{name}'", 1f, min: 0f);
            // Several states can name one pose sequence, as swing-1 does with "clip: swing", yet
            // each gets its own AnimationClip with its own length, loop flag and events.
            var clipName = ContentYaml.Field(fields, "clip") is { } clipNode ? yaml.Text(clipNode, "a clip name") ?? name : name;
            var events = ReadEvents(yaml, ContentYaml.Field(fields, "events"), name, length, loop, ref eventCount);
            states.Add(new AnimatorState(name, new AnimationClip(clipName, length, loop, events), speed, states.Count));
        }

        return states;
    }

    private static List<AnimationEvent> ReadEvents(ContentYaml yaml, YamlNode? node, string state, float length, bool loop, ref int eventCount)
    {
        var events = new List<AnimationEvent>();
        if (node is null)
        {
            return events;
        }

        if (node is not YamlSequenceNode list)
        {
            yaml.Error(node, $"the events of '{state}' must be a list such as [ {{ time: 0.4, call: SoundAndEffects }} ]");
            return events;
        }

        foreach (var item in list)
        {
            if (yaml.Mapping(item, $"an event of '{state}'") is not { } fields)
            {
                continue;
            }

            yaml.CheckKeys(fields, $"an event of '{state}'", EventKeys);
            var timeNode = ContentYaml.Field(fields, "time");
            var callNode = ContentYaml.Field(fields, "call");
            if (timeNode is null || callNode is null)
            {
                yaml.Error(fields, $"an event of '{state}' needs a 'time' and the method it calls ('call')");
                // An event lacking either field is dropped before it takes a number, so the
                // numbering stays unbroken.
                continue;
            }

            var time = yaml.Float(timeNode, $"an event time of '{state}'", 0f, min: 0f);
            // Times are in seconds of the clip, not a fraction of it: in a clip of length 2, an
            // event at 1.5 is valid and one at 2.5 is an error.
            if (time > length)
            {
                yaml.Error(timeNode, $"event time {time.ToString(CultureInfo.InvariantCulture)} is past the end of '{state}' ({length.ToString(CultureInfo.InvariantCulture)} s)");
            }

            // The end of a loop is the start of its next pass.
            if (loop && time >= length)
            {
                // In a looping clip of length 2, an event at 2 moves to 0. In a clip that does not
                // loop it stays at 2, the very end.
                time = 0f;
            }

            var method = yaml.Text(callNode, "the method an event calls");
            // The argument stays text here, or null when left out. The controller converts it once
            // it knows the parameter type of the method it binds.
            var argument = ContentYaml.Field(fields, "argument") is { } argumentNode ? ContentYaml.Scalar(argumentNode) : null;
            if (method is not null)
            {
                // The number is taken only when an event is really added. Incrementing it for a
                // rejected one would leave a gap.
                events.Add(new AnimationEvent(time, method, argument, eventCount++));
            }
        }

        // OrderBy is stable, so events at the same time keep their file order. Event numbers
        // follow the file and not the time: events written at 0.5 and then 0.2 are numbered 0 and
        // 1 but listed as 1, 0. Code that needs an event by number must use its Index, not its
        // place in this list.
        return events.OrderBy(static e => e.Time).ToList();
    }

    private static List<AnimatorTransition> ReadTransitions(ContentYaml yaml, YamlNode? node, List<AnimatorParameter> parameters, Dictionary<string, int> states)
    {
        var result = new List<AnimatorTransition>();
        if (node is null)
        {
            return result;
        }

        if (node is not YamlSequenceNode list)
        {
            yaml.Error(node, "'transitions' must be a list");
            return result;
        }

        foreach (var item in list)
        {
            if (yaml.Mapping(item, "a transition") is not { } fields)
            {
                continue;
            }

            yaml.CheckKeys(fields, "a transition", TransitionKeys);
            var froms = ReadFrom(yaml, fields, states);
            var whenNode = ContentYaml.Field(fields, "when");
            var conditions = ReadConditions(yaml, whenNode, parameters);
            var exitTimeNode = ContentYaml.Field(fields, "exitTime");
            // The fallback of -1 lies outside the allowed range, so it marks a transition without
            // an exit time, while 0 is a real value.
            var exitTime = yaml.Float(exitTimeNode, "exitTime", -1f, min: 0f);
            var duration = yaml.Float(ContentYaml.Field(fields, "duration"), "duration", 0f, min: 0f);
            // The 'or' belongs to the pattern and binds tighter than '&&'. It reads: 'when' is
            // missing or an empty list, and there is also no 'exitTime'.
            if (whenNode is null or YamlSequenceNode { Children.Count: 0 } && exitTimeNode is null)
            {
                yaml.Error(fields, "a transition needs conditions ('when') or an 'exitTime', or it would be taken at once");
            }

            // Both start at -1, meaning no plain target and no variant parameter. A transition
            // uses either a plain target, or variants with an optional default held in the same
            // variable.
            var to = -1;
            var variantParameter = -1;
            var variants = new List<TransitionVariant>();
            var toNode = ContentYaml.Field(fields, "to");
            if (toNode is null)
            {
                yaml.Error(fields, "a transition needs a target state ('to')");
                continue;
            }

            if (toNode is YamlMappingNode variantMap)
            {
                ReadVariants(yaml, variantMap, parameters, states, ref to, ref variantParameter, variants);
                // ReadVariants has already reported why no usable parameter was found, so the
                // transition is dropped without a further message.
                if (variantParameter < 0)
                {
                    continue;
                }
            }
            else
            {
                to = StateIndex(yaml, states, toNode, "a transition target");
            }

            // A target of -1 is accepted when there are variants, since 'default' is optional.
            // Without variants it means the lookup failed and was reported.
            if (to < 0 && variants.Count == 0)
            {
                continue;
            }

            // A list of sources becomes one transition per state: "from: [swing-1, swing-2], to:
            // idle" adds two. They share the same condition and variant lists, so those must not
            // be changed afterwards for one of them alone.
            foreach (var from in froms)
            {
                result.Add(new AnimatorTransition(from, to, conditions, exitTime, duration, variantParameter, variants));
            }
        }

        return result;
    }

    private static List<int> ReadFrom(ContentYaml yaml, YamlMappingNode fields, Dictionary<string, int> states)
    {
        var result = new List<int>();
        var node = ContentYaml.Field(fields, "from");
        if (node is null)
        {
            yaml.Error(fields, "a transition needs the state it leaves ('from': a state, a list of states, or any)");
            return result;
        }

        // A single name is wrapped in a list, so "from: idle" and "from: [idle]" take the same
        // path.
        var names = node is YamlSequenceNode list ? list.Children : (IList<YamlNode>)[node];
        foreach (var name in names)
        {
            if (ContentYaml.Scalar(name) == "any")
            {
                // A negative source is what the controller sorts into its any-state transitions.
                // The word is tested before the state names, so a state called "any" cannot be
                // named as a source.
                result.Add(-1);
                continue;
            }

            var index = StateIndex(yaml, states, name, "a transition source");
            // A failed lookup gives -1 too, which as a source would mean any state. It must be
            // filtered out here and not passed on.
            if (index >= 0)
            {
                result.Add(index);
            }
        }

        return result;
    }

    private static void ReadVariants(
        ContentYaml yaml,
        YamlMappingNode map,
        List<AnimatorParameter> parameters,
        Dictionary<string, int> states,
        ref int to,
        ref int variantParameter,
        List<TransitionVariant> variants)
    {
        // Keys may come in any order. For "{ by: attack, 1: swing-1, 2: swing-2 }" the parameter
        // becomes the position of attack, the variants pair 1 and 2 with the positions of their
        // states, and the target stays -1 because there is no 'default'.
        foreach (var (key, value) in map.Children)
        {
            var name = ContentYaml.Scalar(key);
            if (name == "by")
            {
                var parameter = ContentYaml.Scalar(value);
                variantParameter = parameters.FindIndex(p => p.Name == parameter);
                if (variantParameter < 0 || parameters[variantParameter].Kind != AnimatorParameterKind.Int)
                {
                    yaml.Error(value, $"variants are chosen by an int parameter; '{parameter}' is not one");
                    // The parameter may exist but be a bool or trigger, so its position is cleared
                    // to make the caller drop the transition.
                    variantParameter = -1;
                }
            }
            else if (name == "default")
            {
                to = StateIndex(yaml, states, value, "the default variant");
            }
            else if (int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                var state = StateIndex(yaml, states, value, $"variant {number}");
                if (state >= 0)
                {
                    variants.Add(new TransitionVariant(number, state));
                }
            }
            else
            {
                yaml.Error(key, $"a variant target lists 'by: parameter', whole numbers and their states, and maybe 'default'; not '{name}'");
            }
        }

        // A 'by' that is present but wrong was reported in the loop, so the key is looked up again
        // to give this message only when it is really missing.
        if (variantParameter < 0 && !map.Children.ContainsKey(new YamlScalarNode("by")))
        {
            yaml.Error(map, "a variant target needs 'by': the int parameter that picks the variant");
        }

        if (variants.Count == 0)
        {
            yaml.Error(map, "a variant target needs at least one 'number: state' entry");
        }
    }

    private static List<TransitionCondition> ReadConditions(ContentYaml yaml, YamlNode? node, List<AnimatorParameter> parameters)
    {
        var result = new List<TransitionCondition>();
        if (node is null)
        {
            return result;
        }

        // A lone condition may be written without list brackets, as in "when: is_attacking".
        var items = node is YamlSequenceNode list ? list.Children : (IList<YamlNode>)[node];
        foreach (var item in items)
        {
            if (ContentYaml.Scalar(item) is not { } text || !TryCondition(yaml, item, text.Trim(), parameters, out var condition))
            {
                // The test above fails for two reasons. TryCondition reports its own errors, so
                // only an item that is not plain text still needs a message here.
                if (ContentYaml.Scalar(item) is null)
                {
                    yaml.Error(item, "a condition is a text such as is_running, \"!is_running\" or \"attack == 2\"");
                }

                continue;
            }

            result.Add(condition);
        }

        return result;
    }

    private static bool TryCondition(ContentYaml yaml, YamlNode node, string text, List<AnimatorParameter> parameters, out TransitionCondition condition)
    {
        condition = default;
        string name;
        string? op = null;
        string? operand = null;
        // Finds the first operator character, and the lines below widen it to two characters where
        // needed. In "attack != 2" the '=' is at 8 and the '!' before it moves the start to 7,
        // giving the name "attack", the operator "!=" and the operand "2".
        var opAt = text.IndexOfAny(['=', '>', '<']);
        // Position 0 is excluded because the next line reads the character before the operator. A
        // text such as "== 2" is then taken whole as a name and refused as an undeclared
        // parameter.
        if (opAt > 0)
        {
            var opStart = text[opAt - 1] == '!' ? opAt - 1 : opAt;
            var opEnd = opAt + 1 < text.Length && text[opAt + 1] == '=' ? opAt + 2 : opAt + 1;
            name = text[..opStart].Trim();
            op = text[opStart..opEnd];
            operand = text[opEnd..].Trim();
        }
        else if (text.StartsWith('!'))
        {
            name = text[1..].Trim();
            op = "!";
        }
        else
        {
            name = text;
        }

        var index = parameters.FindIndex(p => p.Name == name);
        if (index < 0)
        {
            yaml.Error(node, $"condition '{text}' names no declared parameter '{name}'");
            return false;
        }

        var kind = parameters[index].Kind;
        // Only the pairs listed here are accepted. Others, such as '!' on a trigger, a bare int,
        // or "=" and ">=", which the split above does produce, match no case and reach the usage
        // error below.
        switch (kind, op)
        {
            case (AnimatorParameterKind.Trigger, null):
            case (AnimatorParameterKind.Bool, null):
                condition = new TransitionCondition(index, ConditionMode.IsSet, 0);
                return true;
            case (AnimatorParameterKind.Bool, "!"):
                condition = new TransitionCondition(index, ConditionMode.IsNotSet, 0);
                return true;
            case (AnimatorParameterKind.Bool, "==" or "!="):
                if (!ContentYaml.TryBool(operand, out var flag))
                {
                    // Leaves the switch, so an operand that does not parse gets the same usage
                    // message as an operator that does not fit.
                    break;
                }

                // Reduces a comparison to set or not set: "is_running == false" compares false
                // with true and gives IsNotSet, while "is_running != false" compares false with
                // false and gives IsSet.
                condition = new TransitionCondition(index, flag == (op == "==") ? ConditionMode.IsSet : ConditionMode.IsNotSet, 0);
                return true;
            case (AnimatorParameterKind.Int, "==" or "!=" or ">" or "<"):
                if (!int.TryParse(operand, NumberStyles.Integer, CultureInfo.InvariantCulture, out var threshold))
                {
                    break;
                }

                // The last arm can only be "<", because the case admits just these four operators.
                // A new operator needs adding in both places.
                var mode = op switch
                {
                    "==" => ConditionMode.EqualTo,
                    "!=" => ConditionMode.NotEqualTo,
                    ">" => ConditionMode.GreaterThan,
                    _ => ConditionMode.LessThan,
                };
                condition = new TransitionCondition(index, mode, threshold);
                return true;
        }

        var usage = kind switch
        {
            AnimatorParameterKind.Trigger => $"a trigger is tested by its name alone ('{name}')",
            AnimatorParameterKind.Bool => $"a bool is tested as '{name}', '!{name}' or '{name} == false'",
            _ => $"an int is compared with ==, !=, > or < and a whole number ('{name} == 1')",
        };
        yaml.Error(node, $"condition '{text}' does not fit parameter '{name}': {usage}");
        return false;
    }

    /// <summary>
    /// Looks a name up with exact case. On failure it records the error itself, so callers only
    /// have to test for -1 and should not report again.
    /// </summary>
    private static int StateIndex(ContentYaml yaml, Dictionary<string, int> states, YamlNode node, string what)
    {
        var name = ContentYaml.Scalar(node);
        if (name is not null && states.TryGetValue(name, out var index))
        {
            return index;
        }

        yaml.Error(node, $"{what} names no state '{name}' (states: {string.Join(", ", states.Keys)})");
        return -1;
    }
}
