/*
 * Turns JSON text into a validated AnimatorController. Load reads the file and hands its text to
 * Parse, which refuses repeated keys, builds a JsonDocument and lets a Reader walk it from the
 * root down: parameters first, then each layer with its states, default state and transitions. The
 * Reader builds through the controller's own Add methods, so their checks on names and lengths
 * apply here too. Each reading method carries the JSON path of the element it is on, and Fail puts
 * that path into the exception. Rules that need the finished controller are left to Validate,
 * which Parse runs last.
 */
using System.Text.Json;

namespace Qentor.Engine;

/// <summary>
/// Reads an <see cref="AnimatorController"/> from JSON. Clips and behaviours are code, so the file
/// names them and the caller supplies them by name:
/// <code>
/// { "name": "Gun",
///   "parameters": [ { "name": "Aim", "type": "Bool", "default": false }, { "name": "Inspect", "type": "Trigger" } ],
///   "layers": [ { "name": "Base Layer", "weight": 1, "defaultState": "Idle",
///     "states": [ { "name": "Idle", "length": 1, "loop": true, "speed": 1, "speedParameter": "speed",
///                   "motion": "GunIdle", "tag": "idle", "behaviours": [ "PlayShotSound" ] } ],
///     "transitions": [ { "from": "Fire", "to": "Idle", "exitTime": 1, "duration": 0.1, "offset": 0,
///                        "conditions": [ { "mode": "If", "parameter": "Inspect", "threshold": 0 } ] } ] } ] }
/// </code>
/// "from": "Any" makes an any-state transition; a missing "exitTime" means none. Every mistake is an
/// <see cref="AssetException"/> naming the file, the JSON path and the problem; the result is
/// checked with <see cref="AnimatorController.Validate"/>.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>
    /// A dictionary left null acts like an empty one: the file loads as long as it names no clip or
    /// no behaviour, and fails at the first name it does use.
    /// </summary>
    public static AnimatorController Parse(
        string json,
        string fileName,
        IReadOnlyDictionary<string, AnimationClip>? clips = null,
        IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours = null)
    {
        // Has to come before any reading: JsonDocument accepts a repeated key and TryGetProperty
        // then matches the last one, so an earlier value would be dropped silently.
        JsonKeys.RefuseDuplicates(System.Text.Encoding.UTF8.GetBytes(json), fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new AssetException(fileName, e.Path ?? "$", $"not valid JSON: {e.Message}", e);
        }
        // The elements are only readable until the document is disposed, so the Reader copies
        // strings and numbers into the controller and keeps no JsonElement.
        using (doc)
        {
            var reader = new Reader(fileName, clips, behaviours);
            var controller = reader.Controller(doc.RootElement);
            try
            {
                // Besides checking, this fills the parameter indices of conditions and speed
                // parameters. It also catches what the Reader lets through, such as an empty
                // "layers" array, which leaves the base layer without states.
                controller.Validate();
            }
            catch (InvalidOperationException e)
            {
                // No JSON path is known at this point; the message from Validate already names the
                // controller and the state, transition or layer at fault.
                throw new AssetException(fileName, null, e.Message, e);
            }
            return controller;
        }
    }

    public static AnimatorController Load(string path, IReadOnlyDictionary<string, AnimationClip>? clips = null, IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours = null)
    {
        // Only the file name goes on to Parse, where it labels errors and serves as the fallback
        // for the controller's name.
        string shown = Path.GetFileName(path);
        if (!File.Exists(path))
        {
            throw new AssetException(shown, null, $"animator controller file is missing (looked for {path}).");
        }
        return Parse(File.ReadAllText(path), shown, clips, behaviours);
    }

    /// <summary>
    /// Holds what one parse needs throughout. The "at" arguments are JSON paths such as
    /// $.layers[0].states[2]. The helpers Array and Enum hide the system types of those names in
    /// here, which is why the enum calls are written System.Enum.
    /// </summary>
    private sealed class Reader(string file, IReadOnlyDictionary<string, AnimationClip>? clips, IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours)
    {
        public AnimatorController Controller(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "$");
            // Without a "name", a file called Gun.json gives a controller named Gun.
            var c = new AnimatorController(Str(root, "name", "$", required: false) ?? Path.GetFileNameWithoutExtension(file));
            if (root.TryGetProperty("parameters", out var ps))
            {
                int i = 0;
                foreach (var p in Array(ps, "$.parameters"))
                {
                    Parameter(c, p, $"$.parameters[{i++}]");
                }
            }
            if (!root.TryGetProperty("layers", out var ls))
            {
                throw Fail("$", "missing \"layers\".");
            }
            int li = 0;
            foreach (var l in Array(ls, "$.layers"))
            {
                Layer(c, l, li, $"$.layers[{li}]");
                li++;
            }
            return c;
        }

        private void Parameter(AnimatorController c, JsonElement p, string at)
        {
            Expect(p, JsonValueKind.Object, at);
            string name = Str(p, "name", at)!;
            var type = Enum<AnimatorControllerParameterType>(p, "type", at);
            AnimatorControllerParameter param;
            try
            {
                param = c.AddParameter(name, type);
            }
            catch (ArgumentException e)
            {
                // AddParameter throws for a name already taken; an empty name was refused by Str
                // before that.
                throw Fail(at, e.Message);
            }
            // Without a "default" the parameter keeps the initial value of its property: false or
            // 0.
            if (p.TryGetProperty("default", out var d))
            {
                switch (type)
                {
                    case AnimatorControllerParameterType.Bool:
                        // JSON has no single boolean kind: true and false are separate value
                        // kinds, so both are listed and anything else fails.
                        param.DefaultBool = d.ValueKind switch
                        {
                            JsonValueKind.True => true,
                            JsonValueKind.False => false,
                            _ => throw Fail(at + ".default", "expected true or false."),
                        };
                        break;
                    case AnimatorControllerParameterType.Int:
                        // TryGetInt32 throws on a non-number, so the kind is tested first. It
                        // returns false for 1.5 and for 3000000000, which is beyond the int range.
                        param.DefaultInt = d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out int iv) ? iv : throw Fail(at + ".default", "expected a whole number.");
                        break;
                    case AnimatorControllerParameterType.Float:
                        param.DefaultFloat = d.ValueKind == JsonValueKind.Number ? d.GetSingle() : throw Fail(at + ".default", "expected a number.");
                        break;
                    // Only Trigger gets here, and even "default": false is refused.
                    default:
                        throw Fail(at + ".default", "a trigger has no default.");
                }
            }
        }

        private void Layer(AnimatorController c, JsonElement l, int index, string at)
        {
            Expect(l, JsonValueKind.Object, at);
            string name = Str(l, "name", at)!;
            AnimatorControllerLayer layer;
            // The controller's constructor has already made its first layer, and a layer's name
            // cannot change. The first JSON layer therefore fills that one and must carry its
            // name; adding it with AddLayer would fail as a duplicate.
            if (index == 0)
            {
                if (name != c.BaseLayer.Name)
                {
                    throw Fail(at + ".name", $"the first layer must be \"{c.BaseLayer.Name}\".");
                }
                layer = c.BaseLayer;
            }
            else
            {
                try
                {
                    layer = c.AddLayer(name);
                }
                catch (ArgumentException e)
                {
                    throw Fail(at + ".name", e.Message);
                }
            }
            layer.DefaultWeight = Num(l, "weight", at, 1f);
            if (!l.TryGetProperty("states", out var ss))
            {
                throw Fail(at, "missing \"states\".");
            }
            // States come before "defaultState" and "transitions" because both look states up by
            // name. A transition may thus lead to any state of the layer, wherever it stands in
            // the list.
            int si = 0;
            foreach (var s in Array(ss, at + ".states"))
            {
                State(layer, s, $"{at}.states[{si++}]");
            }
            // When this is missing, the first state in the list stays the default, as AddState set
            // it.
            if (Str(l, "defaultState", at, required: false) is { } def)
            {
                layer.DefaultState = layer.FindState(def) ?? throw Fail(at + ".defaultState", $"no state named '{def}'.");
            }
            // File order matters: transitions are added as they are read, and those leaving the
            // same state are tried in that order.
            if (l.TryGetProperty("transitions", out var ts))
            {
                int ti = 0;
                foreach (var t in Array(ts, at + ".transitions"))
                {
                    Transition(layer, t, $"{at}.transitions[{ti++}]");
                }
            }
        }

        private void State(AnimatorControllerLayer layer, JsonElement s, string at)
        {
            Expect(s, JsonValueKind.Object, at);
            string name = Str(s, "name", at)!;
            AnimatorState state;
            try
            {
                state = layer.AddState(name, Num(s, "length", at, 1f), Bool(s, "loop", at));
            }
            catch (ArgumentException e)
            {
                // Covers a duplicate state name and also a length of 0 or less, since
                // ArgumentOutOfRangeException derives from ArgumentException.
                throw Fail(at, e.Message);
            }
            state.Speed = Num(s, "speed", at, 1f);
            // Only the name is stored here; Validate later checks that it is a float parameter and
            // resolves its index.
            state.SpeedParameter = Str(s, "speedParameter", at, required: false);
            state.Tag = Str(s, "tag", at, required: false);
            if (Str(s, "motion", at, required: false) is { } motion)
            {
                state.Motion = clips is not null && clips.TryGetValue(motion, out var clip) ? clip : throw Fail(at + ".motion", $"no clip named '{motion}' was supplied.");
            }
            if (s.TryGetProperty("behaviours", out var bs))
            {
                int bi = 0;
                foreach (var b in Array(bs, at + ".behaviours"))
                {
                    string where = $"{at}.behaviours[{bi++}]";
                    string bname = b.ValueKind == JsonValueKind.String ? b.GetString()! : throw Fail(where, "expected a behaviour name.");
                    var make = behaviours is not null && behaviours.TryGetValue(bname, out var f) ? f : throw Fail(where, $"no behaviour named '{bname}' was supplied.");
                    // The factory runs once per listed name, so two states naming the same
                    // behaviour call it twice. Whether they share an instance is up to the
                    // factory.
                    state.Behaviours.Add(make());
                }
            }
        }

        private void Transition(AnimatorControllerLayer layer, JsonElement t, string at)
        {
            Expect(t, JsonValueKind.Object, at);
            string from = Str(t, "from", at)!;
            string to = Str(t, "to", at)!;
            var destination = layer.FindState(to) ?? throw Fail(at + ".to", $"no state named '{to}'.");
            AnimatorStateTransition transition;
            // The match is exact: "any" would be looked up as a state name. Since "Any" is taken
            // by this branch, a state of that name cannot be given as a source, though it can be a
            // destination.
            if (from == "Any")
            {
                transition = layer.AddAnyStateTransition(destination);
                transition.CanTransitionToSelf = Bool(t, "canTransitionToSelf", at, true);
            }
            else
            {
                var source = layer.FindState(from) ?? throw Fail(at + ".from", $"no state named '{from}'.");
                transition = source.AddTransition(destination);
            }
            // Presence is tested apart from the value because having an exit time at all changes
            // the transition. Calling Num alone would give an exit time of 1 to transitions that
            // name none.
            if (t.TryGetProperty("exitTime", out _))
            {
                transition.WithExitTime(Num(t, "exitTime", at, 1f));
            }
            float duration = Num(t, "duration", at, 0f);
            transition.Duration = duration >= 0f ? duration : throw Fail(at + ".duration", "cannot be negative.");
            transition.Offset = Num(t, "offset", at, 0f);
            if (t.TryGetProperty("conditions", out var cs))
            {
                int ci = 0;
                foreach (var c in Array(cs, at + ".conditions"))
                {
                    string where = $"{at}.conditions[{ci++}]";
                    Expect(c, JsonValueKind.Object, where);
                    // Whether the parameter exists and suits the mode is not checked here: "If" on
                    // a Float parameter is read without complaint and then refused by Validate.
                    transition.AddCondition(Enum<AnimatorConditionMode>(c, "mode", where), Str(c, "parameter", where)!, Num(c, "threshold", where, 0f));
                }
            }
        }

        /// <summary>
        /// Not an iterator method, so the kind is checked at the call and not at the first step of
        /// the caller's loop.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string at)
        {
            Expect(e, JsonValueKind.Array, at);
            return e.EnumerateArray();
        }

        private void Expect(JsonElement e, JsonValueKind kind, string at)
        {
            if (e.ValueKind != kind)
            {
                // The message knows two kinds only, so callers must pass Array or Object.
                throw Fail(at, $"expected {(kind == JsonValueKind.Array ? "an array" : "an object")}, found {e.ValueKind}.");
            }
        }

        /// <summary>
        /// Returns null only for a missing optional property, which is why callers may put ! after
        /// a required one. A property that is present must be a non-empty string even when
        /// optional: null, 5 and "" all fail.
        /// </summary>
        private string? Str(JsonElement e, string name, string at, bool required = true)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                return required ? throw Fail(at, $"missing \"{name}\".") : null;
            }
            return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw Fail($"{at}.{name}", "expected a non-empty string.");
        }

        /// <summary>
        /// The fallback stands in for a missing property only; an explicit null or a quoted "1" is
        /// an error.
        /// </summary>
        private float Num(JsonElement e, string name, string at, float fallback)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail($"{at}.{name}", "expected a number.");
        }

        private bool Bool(JsonElement e, string name, string at, bool fallback = false)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                return fallback;
            }
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail($"{at}.{name}", "expected true or false."),
            };
        }

        private T Enum<T>(JsonElement e, string name, string at) where T : struct, System.Enum
        {
            string text = Str(e, name, at)!;
            // TryParse also takes numeric text, so "7" would parse into a value without a name;
            // IsDefined turns that away.
            return System.Enum.TryParse<T>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
                ? value
                : throw Fail($"{at}.{name}", $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}.");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside ?? and conditional expressions.
        /// </summary>
        private AssetException Fail(string at, string problem) => new(file, at, problem);
    }
}
