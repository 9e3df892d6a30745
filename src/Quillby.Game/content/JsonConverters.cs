using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A point or size as the pair [x, y] of finite numbers; anything else fails where it is read.</summary>
public sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        const string Expected = "expected a pair of numbers [x, y]";
        if (reader.TokenType != JsonTokenType.StartArray || !reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException(Expected);
        var x = FiniteFloatConverter.ReadFinite(ref reader);
        if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException(Expected);
        var y = FiniteFloatConverter.ReadFinite(ref reader);
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException(Expected);
        return new Vector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>
/// A number that fits a float: 1e400 would otherwise be read as infinity and pass every "greater than" check.
/// </summary>
public sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadFinite(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);

    public static float ReadFinite(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a number");
        var value = reader.GetSingle();
        return float.IsFinite(value) ? value : throw new JsonException("the number is too large");
    }
}
