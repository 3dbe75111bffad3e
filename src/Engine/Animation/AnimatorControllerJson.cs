/*
 * Turns JSON text into the AnimatorController that an Animator later compiles and plays. Load
 * reads a file and hands its text to Parse, which parses it, walks the tree once with a private
 * Reader and then validates the finished controller. The Reader keeps no state but the source
 * name; a dotted path such as states[0].clip is passed down beside the element being read, so a
 * failure can point at its field. An object has its kind checked first, then its field names, then
 * its values. Unreadable files, bad syntax and wrongly shaped fields surface as
 * InvalidDataException.
 */
using System.Text.Json;

namespace Delvehold.Engine.Animation;

/// <summary>
/// Reads animator controllers from JSON and checks them, failing with a message that names the file and the
/// field. The shape:
/// <code>
/// { "name": "Enemy", "defaultState": "Idle",
///   "parameters": [ { "name": "Speed", "type": "float", "default": 0 }, { "name": "Die", "type": "trigger" } ],
///   "states": [ { "name": "Walk", "motion": "walk", "speed": 1, "speedParameter": "Speed",
///                 "clip": { "name": "walk", "length": 0.8, "loop": true, "strikeTime": 0.2,
///                           "events": [ { "time": 0, "function": "FootL" }, { "time": 0.4, "function": "Hit", "int": 2 } ] } } ],
///   "transitions": [ { "from": "*", "to": "Death", "conditions": [ { "parameter": "Die", "mode": "if" } ],
///                      "exitTime": 0.9, "duration": 0.1, "canTransitionToSelf": false } ] }
/// </code>
/// "from" is a state name or "*" for any state; modes are if, ifNot, greater, less, equals, notEqual; an event
/// may carry one of "float", "int" or "string" for the method it calls.
/// </summary>
public static class AnimatorControllerJson
{
    public static AnimatorController Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path leads the message and the first exception is kept as the inner one, so
            // callers need to catch one type and still see the cause. Exceptions of other types,
            // such as those for a malformed path argument, pass through unchanged.
            throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Reads a controller from JSON text; <paramref name="source"/> names it in error messages.</summary>
    public static AnimatorController Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: is not valid JSON: {e.Message}", e);
        }
        // The elements are views into the document, so reading has to finish before it is
        // disposed. The controller may outlive it because it holds only strings, numbers and flags
        // taken out of the elements.
        using (document)
        {
            var reader = new Reader(source);
            var controller = reader.Controller(document.RootElement);
            controller.Validate(source);
            return controller;
        }
    }

    private sealed class Reader(string source)
    {
        public AnimatorController Controller(JsonElement root)
        {
            // Must come before Known, since enumerating the properties of anything but an object
            // throws InvalidOperationException, which would carry neither source nor field.
            Expect(root, JsonValueKind.Object, "the top level");
            Known(root, "", "name", "defaultState", "parameters", "states", "transitions");
            // Only an absent or null name falls back to the source: "data/Enemy.json" gives
            // "Enemy". An empty name in the JSON is kept as it stands. A null DefaultState selects
            // the first state.
            var controller = new AnimatorController
            {
                Name = OptionalString(root, "", "name") ?? Path.GetFileNameWithoutExtension(source),
                DefaultState = OptionalString(root, "", "defaultState"),
            };
            foreach (var (item, field) in Array(root, "", "parameters", required: false))
            {
                Known(item, field, "name", "type", "default");
                // The default is a number for each parameter type, and Animator.Rebind converts
                // it: a bool or trigger starts set when it is not 0, an int drops the fraction.
                // Writing true here fails as not a number.
                controller.Parameters.Add(new AnimatorParameter(
                    RequiredString(item, field, "name"),
                    Enum<AnimatorParameterType>(item, field, "type", required: true),
                    OptionalNumber(item, field, "default") ?? 0f));
            }
            foreach (var (item, field) in Array(root, "", "states", required: true))
            {
                controller.States.Add(State(item, field));
            }
            foreach (var (item, field) in Array(root, "", "transitions", required: false))
            {
                controller.Transitions.Add(Transition(item, field));
            }
            return controller;
        }

        private AnimatorState State(JsonElement item, string field)
        {
            Known(item, field, "name", "motion", "speed", "speedParameter", "clip");
            // An absent motion means None, but once the key is present it must hold a name, so
            // "motion": null is reported as missing. For speed and speedParameter, null and absent
            // mean the same.
            var state = new AnimatorState
            {
                Name = RequiredString(item, field, "name"),
                Motion = item.TryGetProperty("motion", out _) ? Enum<MotionStyle>(item, field, "motion", required: true) : MotionStyle.None,
                Speed = OptionalNumber(item, field, "speed") ?? 1f,
                SpeedParameter = OptionalString(item, field, "speedParameter"),
            };
            var clipField = $"{field}.clip";
            if (!item.TryGetProperty("clip", out var clip))
            {
                Fail(clipField, "is missing");
            }
            Expect(clip, JsonValueKind.Object, clipField);
            Known(clip, clipField, "name", "length", "loop", "strikeTime", "events");
            // Length has no default, while a nameless clip takes the name of its state. StrikeTime
            // stays null when it is not given, which keeps it distinct from a strike at time 0.
            state.Clip = new AnimationClip
            {
                Name = OptionalString(clip, clipField, "name") ?? state.Name,
                Length = RequiredNumber(clip, clipField, "length"),
                Loop = OptionalBool(clip, clipField, "loop") ?? false,
                StrikeTime = OptionalNumber(clip, clipField, "strikeTime"),
            };
            foreach (var (e, eventField) in Array(clip, clipField, "events", required: false))
            {
                Known(e, eventField, "time", "function", "float", "int", "string");
                var animationEvent = new AnimationEvent(RequiredNumber(e, eventField, "time"), RequiredString(e, eventField, "function"));
                // Counts the payloads present, because ParameterKind can record just one. With
                // "float": 1 and "int": 2 both branches run, the count reaches 2 and the event is
                // rejected; with none the kind is left as constructed.
                var given = 0;
                if (OptionalNumber(e, eventField, "float") is { } f)
                {
                    animationEvent.ParameterKind = AnimationEventParameterKind.Float;
                    animationEvent.FloatParameter = f;
                    given++;
                }
                if (e.TryGetProperty("int", out var i))
                {
                    // Needs a start value: the kind test can short-circuit past TryGetInt32, and
                    // the compiler does not know that Fail never returns.
                    var value = 0;
                    // A fraction such as 2.5 or a number beyond the int range is refused rather
                    // than rounded. A null fails here too, whereas a null float or string counts
                    // as not given.
                    if (i.ValueKind != JsonValueKind.Number || !i.TryGetInt32(out value))
                    {
                        Fail($"{eventField}.int", "must be a whole number");
                    }
                    animationEvent.ParameterKind = AnimationEventParameterKind.Int;
                    animationEvent.IntParameter = value;
                    given++;
                }
                if (OptionalString(e, eventField, "string") is { } s)
                {
                    animationEvent.ParameterKind = AnimationEventParameterKind.String;
                    animationEvent.StringParameter = s;
                    given++;
                }
                if (given > 1)
                {
                    Fail(eventField, "may carry only one of float, int and string");
                }
                state.Clip.Events.Add(animationEvent);
            }
            return state;
        }

        private AnimatorTransition Transition(JsonElement item, string field)
        {
            Known(item, field, "from", "to", "conditions", "exitTime", "duration", "canTransitionToSelf");
            // Required even for any-state transitions, so forgetting it is an error instead of
            // silently making a transition that applies everywhere. The any-state mark becomes
            // null.
            var from = RequiredString(item, field, "from");
            // ExitTime stays null when absent, since 0 would be a real exit time. A Duration of 0
            // makes the animator switch at once instead of fading.
            var transition = new AnimatorTransition
            {
                From = from == AnimatorTransition.AnyState ? null : from,
                To = RequiredString(item, field, "to"),
                ExitTime = OptionalNumber(item, field, "exitTime"),
                Duration = OptionalNumber(item, field, "duration") ?? 0f,
                CanTransitionToSelf = OptionalBool(item, field, "canTransitionToSelf") ?? false,
            };
            foreach (var (c, conditionField) in Array(item, field, "conditions", required: false))
            {
                Known(c, conditionField, "parameter", "mode", "threshold");
                // An omitted threshold compares against 0. The modes if and ifNot test a bool or
                // trigger, where the threshold plays no part.
                transition.Conditions.Add(new AnimatorCondition(
                    RequiredString(c, conditionField, "parameter"),
                    Enum<AnimatorConditionMode>(c, conditionField, "mode", required: true),
                    OptionalNumber(c, conditionField, "threshold") ?? 0f));
            }
            return transition;
        }

        /// <summary>
        /// Yields each object of a list with its indexed path, such as transitions[2]. Being an
        /// iterator, it runs its checks only while enumerated, so a bad third item is reported
        /// after the first two were read. Absent and null lists are alike; an empty one passes even
        /// when required.
        /// </summary>
        private IEnumerable<(JsonElement Item, string Field)> Array(JsonElement parent, string field, string name, bool required)
        {
            var path = Join(field, name);
            if (!parent.TryGetProperty(name, out var array) || array.ValueKind == JsonValueKind.Null)
            {
                if (required)
                {
                    Fail(path, "is missing");
                }
                yield break;
            }
            Expect(array, JsonValueKind.Array, path);
            var index = 0;
            foreach (var item in array.EnumerateArray())
            {
                var itemField = $"{path}[{index++}]";
                Expect(item, JsonValueKind.Object, itemField);
                yield return (item, itemField);
            }
        }

        private T Enum<T>(JsonElement parent, string field, string name, bool required) where T : struct, System.Enum
        {
            var text = required ? RequiredString(parent, field, name) : OptionalString(parent, field, name);
            if (text == null)
            {
                return default;
            }
            // TryParse also accepts numbers, so "2" as a mode would quietly become Greater; the
            // int test rejects such text. Case is ignored, so "ifNot" matches IfNot.
            if (!System.Enum.TryParse<T>(text, ignoreCase: true, out var value) || int.TryParse(text, out _))
            {
                Fail(Join(field, name), $"'{text}' is not one of: {string.Join(", ", System.Enum.GetNames<T>()).ToLowerInvariant()}");
            }
            return value;
        }

        private string RequiredString(JsonElement parent, string field, string name) =>
            OptionalString(parent, field, name) ?? throw Failure(Join(field, name), "is missing");

        /// <summary>
        /// Gives null for both an absent field and a JSON null, which lets callers choose a default
        /// or an error with ??. A value of another kind fails instead of being converted.
        /// </summary>
        private string? OptionalString(JsonElement parent, string field, string name)
        {
            if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            Expect(value, JsonValueKind.String, Join(field, name));
            return value.GetString();
        }

        private float RequiredNumber(JsonElement parent, string field, string name) =>
            OptionalNumber(parent, field, name) ?? throw Failure(Join(field, name), "is missing");

        private float? OptionalNumber(JsonElement parent, string field, string name)
        {
            if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            Expect(value, JsonValueKind.Number, Join(field, name));
            return value.GetSingle();
        }

        private bool? OptionalBool(JsonElement parent, string field, string name)
        {
            if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }
            // JSON has separate kinds for true and false, so the single-kind check of Expect
            // cannot serve here.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                Fail(Join(field, name), "must be true or false");
            }
            return value.GetBoolean();
        }

        /// <summary>
        /// Rejects misspelled fields, which would otherwise be ignored and leave a default in
        /// place. Names match by exact case: "exittime" fails. A newly supported field must be
        /// added to the caller's list as well as read.
        /// </summary>
        private void Known(JsonElement item, string field, params string[] names)
        {
            foreach (var property in item.EnumerateObject())
            {
                if (System.Array.IndexOf(names, property.Name) < 0)
                {
                    Fail(field.Length == 0 ? $"field '{property.Name}'" : $"{field} field '{property.Name}'", "is not known");
                }
            }
        }

        private void Expect(JsonElement value, JsonValueKind kind, string field)
        {
            if (value.ValueKind != kind)
            {
                Fail(field, $"must be {Describe(kind)}, not {Describe(value.ValueKind)}");
            }
        }

        private static string Describe(JsonValueKind kind) => kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "a text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        };

        /// <summary>
        /// The top level has an empty path, so its fields appear as "states" rather than ".states".
        /// </summary>
        private static string Join(string field, string name) => field.Length == 0 ? name : $"{field}.{name}";

        /// <summary>
        /// Builds the exception without throwing it, so that expressions can use it after ?? throw;
        /// Fail is the form for statements.
        /// </summary>
        private InvalidDataException Failure(string field, string problem) => new($"{source}: {field} {problem}");

        private void Fail(string field, string problem) => throw Failure(field, problem);
    }
}
