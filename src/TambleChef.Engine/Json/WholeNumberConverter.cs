using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace TambleChef.Engine.Json;

/// <summary>
/// A whole-number member read from any JSON number that is a whole number: 5, and also 5.0 or 5e0, as a tool or a
/// server that keeps every number as a double writes it. A real fraction, a number out of range or a string is refused
/// as the built-in reading refuses it. Written as a plain integer.
/// </summary>
internal sealed class WholeNumberConverter<T> : JsonConverter<T>
    where T : struct, IBinaryInteger<T>, IMinMaxValue<T>
{
    private static readonly bool Unsigned = T.IsZero(T.MinValue);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // An empty message makes the serializer say what it says of any value it cannot convert, with the path.
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException();
        try
        {
            if (Unsigned && reader.TryGetUInt64(out var u))
                return T.CreateChecked(u);
            if (!Unsigned && reader.TryGetInt64(out var l))
                return T.CreateChecked(l);
            if (reader.TryGetDecimal(out var d) && decimal.Truncate(d) == d)
                return T.CreateChecked(d);
        }
        catch (OverflowException)
        {
        }
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (Unsigned)
            writer.WriteNumberValue(ulong.CreateTruncating(value));
        else
            writer.WriteNumberValue(long.CreateTruncating(value));
    }

    public override T ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        T.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : throw new JsonException();

    public override void WriteAsPropertyName(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString(null, CultureInfo.InvariantCulture));
}

/// <summary>An enum, kept as its number, read as <see cref="WholeNumberConverter{T}"/> reads its underlying number.</summary>
internal sealed class WholeNumberEnumConverter<TEnum, TNumber> : JsonConverter<TEnum>
    where TEnum : struct, Enum
    where TNumber : struct, IBinaryInteger<TNumber>, IMinMaxValue<TNumber>
{
    private static readonly WholeNumberConverter<TNumber> Number = new();

    public override TEnum Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var value = Number.Read(ref reader, typeof(TNumber), options);
        return Unsafe.As<TNumber, TEnum>(ref value);
    }

    public override void Write(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        Number.Write(writer, Unsafe.As<TEnum, TNumber>(ref value), options);

    // As a key, by name as the built-in reading keeps it, or by number.
    public override TEnum ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Enum.TryParse<TEnum>(reader.GetString(), ignoreCase: false, out var value) ? value : throw new JsonException();

    public override void WriteAsPropertyName(Utf8JsonWriter writer, TEnum value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString());
}

/// <summary>Makes the enum reader for each enum, over its underlying number.</summary>
internal sealed class WholeNumberEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(WholeNumberEnumConverter<,>).MakeGenericType(typeToConvert, Enum.GetUnderlyingType(typeToConvert)))!;
}
