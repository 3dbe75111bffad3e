/*
 * Lets System.Text.Json load and save gradients through the converter attribute on Gradient. Read
 * dispatches on the two top-level fields to ReadColorKeys and ReadAlphaKeys, and ReadColor handles
 * the two spellings of a colour. These readers share one forward-only reader by ref and check the
 * shape of each key; Gradient.Validate then checks ranges, order and count across the lists before
 * the gradient is built. Write produces only the object spelling of a colour, which ReadColor
 * takes back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Delvehold.Engine.Mathematics;
using static Delvehold.Engine.Curves.JsonFieldReader;

namespace Delvehold.Engine.Curves;

/// <summary>
/// Reads and writes a gradient as
/// <c>{"colorKeys":[{"time":0,"color":"#FF8000"}],"alphaKeys":[{"time":0,"alpha":1}]}</c>.
/// A colour is a hex string (#RRGGBB or #RRGGBBAA) or an object <c>{"r":1,"g":0.5,"b":0,"a":1}</c> with
/// channels from 0 to 1 (alpha optional); <c>alphaKeys</c> may be left out. Errors name the field.
/// </summary>
public sealed class GradientJsonConverter : JsonConverter<Gradient>
{
    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Expect(ref reader, JsonTokenType.StartObject, "gradient", "an object with \"colorKeys\" and \"alphaKeys\"");
        // Stays null only if the field never appears; an empty list gets past the missing check
        // and is refused by Validate.
        List<GradientColorKey>? colorKeys = null;
        // Starts empty rather than null because the field is optional: leaving it out equals
        // writing an empty list, and the colours' own alpha is used.
        var alphaKeys = new List<GradientAlphaKey>();
        while (NextProperty(ref reader, out var name))
        {
            if (Is(name, "colorKeys"))
            {
                colorKeys = ReadColorKeys(ref reader);
            }
            else if (Is(name, "alphaKeys"))
            {
                alphaKeys = ReadAlphaKeys(ref reader);
            }
            else
            {
                throw Fail(name, "unknown field (a gradient has colorKeys and alphaKeys)");
            }
        }
        if (colorKeys == null)
        {
            throw Fail("colorKeys", "missing");
        }
        // Run ahead of the constructor, which makes the same check but throws ArgumentException,
        // so that bad data surfaces as a JsonException.
        var error = Gradient.Validate(colorKeys, alphaKeys);
        if (error != null)
        {
            throw new JsonException(error);
        }
        return new Gradient(colorKeys, alphaKeys);
    }

    private static List<GradientColorKey> ReadColorKeys(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "colorKeys", "a list of keys");
        var keys = new List<GradientColorKey>();
        while (NextElement(ref reader))
        {
            // The count of finished keys is the index of this one, so the second key's errors
            // start with colorKeys[1].
            var at = $"colorKeys[{keys.Count}]";
            Expect(ref reader, JsonTokenType.StartObject, at, "a key object");
            // Both are required and start as null, so a written time of 0 is not mistaken for a
            // missing one.
            float? time = null;
            Color? color = null;
            while (NextProperty(ref reader, out var name))
            {
                if (Is(name, "time"))
                {
                    time = ReadFloat(ref reader, $"{at}.time");
                }
                else if (Is(name, "color"))
                {
                    color = ReadColor(ref reader, $"{at}.color");
                }
                else
                {
                    throw Fail($"{at}.{name}", "unknown field (a colour key has time and color)");
                }
            }
            // Missing fields can be judged only here, after the whole object is read, since its
            // fields may come in any order. Arguments are evaluated left to right, so a key
            // lacking both reports its time first.
            keys.Add(new GradientColorKey(time ?? throw Fail($"{at}.time", "missing"), color ?? throw Fail($"{at}.color", "missing")));
        }
        return keys;
    }

    /// <summary>
    /// Follows the same steps as ReadColorKeys, with a plain number in place of the colour. Time
    /// and alpha are both required in each key, though the list itself is optional.
    /// </summary>
    private static List<GradientAlphaKey> ReadAlphaKeys(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartArray, "alphaKeys", "a list of keys");
        var keys = new List<GradientAlphaKey>();
        while (NextElement(ref reader))
        {
            var at = $"alphaKeys[{keys.Count}]";
            Expect(ref reader, JsonTokenType.StartObject, at, "a key object");
            float? time = null, alpha = null;
            while (NextProperty(ref reader, out var name))
            {
                if (Is(name, "time"))
                {
                    time = ReadFloat(ref reader, $"{at}.time");
                }
                else if (Is(name, "alpha"))
                {
                    alpha = ReadFloat(ref reader, $"{at}.alpha");
                }
                else
                {
                    throw Fail($"{at}.{name}", "unknown field (an alpha key has time and alpha)");
                }
            }
            keys.Add(new GradientAlphaKey(time ?? throw Fail($"{at}.time", "missing"), alpha ?? throw Fail($"{at}.alpha", "missing")));
        }
        return keys;
    }

    private static Color ReadColor(ref Utf8JsonReader reader, string field)
    {
        // NextProperty has already moved the reader onto the value, so its token type tells which
        // of the two spellings follows.
        if (reader.TokenType == JsonTokenType.String)
        {
            try
            {
                // FromHex knows nothing of the JSON around it; its FormatException is turned into
                // an error that names the field, such as colorKeys[0].color.
                return Color.FromHex(reader.GetString()!);
            }
            catch (FormatException e)
            {
                throw Fail(field, e.Message);
            }
        }
        Expect(ref reader, JsonTokenType.StartObject, field, "a hex string or an object with r, g, b (and a)");
        float? r = null, g = null, b = null;
        // Alpha alone has a default, fully opaque, so {"r":1,"g":0.5,"b":0} is accepted while
        // leaving out r, g or b is an error.
        var a = 1f;
        while (NextProperty(ref reader, out var name))
        {
            var channel = $"{field}.{name}";
            if (Is(name, "r"))
            {
                r = ReadFloat(ref reader, channel);
            }
            else if (Is(name, "g"))
            {
                g = ReadFloat(ref reader, channel);
            }
            else if (Is(name, "b"))
            {
                b = ReadFloat(ref reader, channel);
            }
            else if (Is(name, "a"))
            {
                a = ReadFloat(ref reader, channel);
            }
            else
            {
                throw Fail(channel, "unknown field (a colour has r, g, b and a)");
            }
        }
        return new Color(
            r ?? throw Fail($"{field}.r", "missing"),
            g ?? throw Fail($"{field}.g", "missing"),
            b ?? throw Fail($"{field}.b", "missing"),
            a);
    }

    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("colorKeys");
        foreach (var key in value.ColorKeys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            // Written as separate numbers rather than hex, whose two digits a channel allow only
            // 256 steps and would round the stored floats. The colour's alpha is kept even when
            // alpha keys override it in Evaluate.
            writer.WriteStartObject("color");
            writer.WriteNumber("r", key.Color.R);
            writer.WriteNumber("g", key.Color.G);
            writer.WriteNumber("b", key.Color.B);
            writer.WriteNumber("a", key.Color.A);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        // Written even when there are no alpha keys; the empty list reads back as the same
        // gradient, still using its colours' alpha.
        writer.WriteStartArray("alphaKeys");
        foreach (var key in value.AlphaKeys)
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", key.Time);
            writer.WriteNumber("alpha", key.Alpha);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
