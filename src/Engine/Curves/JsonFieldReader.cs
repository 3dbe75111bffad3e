using System.Text.Json;

namespace Delvehold.Engine.Curves;

/// <summary>Small reading steps shared by the curve and gradient converters; every failure names the field.</summary>
internal static class JsonFieldReader
{
    public static JsonException Fail(string field, string problem) => new($"{field}: {problem}");

    public static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string field, string what)
    {
        if (reader.TokenType != token)
        {
            throw Fail(field, $"expected {what}, found {Describe(reader.TokenType)}");
        }
    }

    /// <summary>Moves to the next property of the current object; false at its end.</summary>
    public static bool NextProperty(ref Utf8JsonReader reader, out string name)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }
        name = reader.GetString()!;
        reader.Read();
        return true;
    }

    /// <summary>Moves to the next element of the current array; false at its end.</summary>
    public static bool NextElement(ref Utf8JsonReader reader)
    {
        reader.Read();
        return reader.TokenType != JsonTokenType.EndArray;
    }

    public static float ReadFloat(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw Fail(field, $"expected a number, found {Describe(reader.TokenType)}");
        }
        if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
        {
            throw Fail(field, "the number is too large");
        }
        return value;
    }

    public static bool Is(string name, string expected) => string.Equals(name, expected, StringComparison.OrdinalIgnoreCase);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "a list",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
