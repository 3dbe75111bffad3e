/*
 * Lets System.Text.Json load and save curves through the converter attribute on AnimationCurve.
 * Read walks the outer object and hands the list to ReadKeys, which turns each element into a
 * Keyframe and itself rejects missing or unknown fields. Rules that span the list, such as time
 * order, are left to AnimationCurve.Validate, run before the curve is built. Both methods move one
 * reader forward by ref, so each value must be consumed before the next property is asked for.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using static Delvehold.Engine.Curves.JsonFieldReader;

namespace Delvehold.Engine.Curves;

/// <summary>
/// Reads and writes a curve as <c>{"keys":[{"time":0,"value":1,"inTangent":0,"outTangent":0}]}</c>.
/// Tangents may be left out (flat). Errors name the field inside the curve, such as <c>keys[2].time</c>;
/// the exception's path says where the curve sits in the file.
/// </summary>
public sealed class AnimationCurveJsonConverter : JsonConverter<AnimationCurve>
{
    public override AnimationCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Expect(ref reader, JsonTokenType.StartObject, "curve", "an object with a \"keys\" list");
        // Null means the field never appeared. An empty list is not null and is turned down by
        // Validate instead.
        List<Keyframe>? keys = null;
        while (NextProperty(ref reader, out var name))
        {
            if (!Is(name, "keys"))
            {
                throw Fail(name, "unknown field (a curve has only \"keys\")");
            }
            keys = ReadKeys(ref reader);
        }
        if (keys == null)
        {
            throw Fail("keys", "missing");
        }
        // The constructor runs the same check but throws ArgumentException; checking first reports
        // bad data as a JsonException.
        var error = AnimationCurve.Validate(keys);
        if (error != null)
        {
            throw new JsonException(error);
        }
        // This constructor leaves ContinuesPastLastKey false, so the curve holds its last key's
        // value.
        return new AnimationCurve(keys);
    }

    private static List<Keyframe> ReadKeys(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "keys", "a list of keys");
        var keys = new List<Keyframe>();
        while (NextElement(ref reader))
        {
            // The count is the index of the key being read, since a key is added only once
            // complete: with two stored, a bad time is reported at keys[2].time.
            var at = $"keys[{keys.Count}]";
            Expect(ref reader, JsonTokenType.StartObject, at, "a key object");
            // Nullable, so a missing time or value can be told from a written 0.
            float? time = null, value = null;
            float inTangent = 0f, outTangent = 0f;
            while (NextProperty(ref reader, out var name))
            {
                var field = $"{at}.{name}";
                if (Is(name, "time"))
                {
                    time = ReadFloat(ref reader, field);
                }
                else if (Is(name, "value"))
                {
                    value = ReadFloat(ref reader, field);
                }
                else if (Is(name, "inTangent"))
                {
                    inTangent = ReadFloat(ref reader, field);
                }
                else if (Is(name, "outTangent"))
                {
                    outTangent = ReadFloat(ref reader, field);
                }
                else
                {
                    throw Fail(field, "unknown field (a key has time, value, inTangent, outTangent)");
                }
            }
            if (time == null)
            {
                throw Fail($"{at}.time", "missing");
            }
            if (value == null)
            {
                throw Fail($"{at}.value", "missing");
            }
            keys.Add(new Keyframe(time.Value, value.Value, inTangent, outTangent));
        }
        return keys;
    }

    /// <summary>
    /// Writes all four numbers, zero tangents too, under the exact names ReadKeys accepts; a field
    /// added here must be added there or reading back fails.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, AnimationCurve value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        for (var i = 0; i < value.Length; i++)
        {
            var key = value[i];
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            writer.WriteNumber("value", key.Value);
            writer.WriteNumber("inTangent", key.InTangent);
            writer.WriteNumber("outTangent", key.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
