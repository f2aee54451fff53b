/*
 * Carries event contents and room properties as one small value that is empty, an integer or a
 * text. Values come from the Of factories or the implicit conversions, and Kind decides which
 * accessor may be read. The JSON converter maps the three kinds to null, number and string and
 * back, so the kind survives the round trip without a separate tag.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Realtime;

public enum RealtimeValueKind : byte
{
    /// <summary>
    /// Must stay the zero member: default(RealtimeValue) has Kind 0, and the None property relies
    /// on that meaning empty.
    /// </summary>
    None,
    Integer,
    Text,
}

/// <summary>
/// The content of an event or the value of a room property: nothing, a 32-bit signed integer or a text.
/// On the wire it is JSON null, a number or a string.
/// </summary>
[JsonConverter(typeof(RealtimeValueJsonConverter))]
public readonly struct RealtimeValue : IEquatable<RealtimeValue>
{
    private readonly int integer;
    private readonly string? text;

    /// <summary>
    /// Private so that Kind and the fields always agree: the factories leave the unused field at 0
    /// or null, which Equals and GetHashCode depend on.
    /// </summary>
    private RealtimeValue(RealtimeValueKind kind, int integer, string? text)
    {
        Kind = kind;
        this.integer = integer;
        this.text = text;
    }

    public static RealtimeValue None => default;

    public RealtimeValueKind Kind { get; }

    public bool IsNone => Kind == RealtimeValueKind.None;

    public bool IsInteger => Kind == RealtimeValueKind.Integer;

    public bool IsText => Kind == RealtimeValueKind.Text;

    /// <summary>
    /// Throws for another kind instead of returning 0, so check IsInteger or Kind first.
    /// </summary>
    public int Integer => Kind == RealtimeValueKind.Integer ? integer : throw new InvalidOperationException($"The value is {Kind}, not an integer.");

    public string Text => Kind == RealtimeValueKind.Text ? text! : throw new InvalidOperationException($"The value is {Kind}, not a text.");

    public static RealtimeValue Of(int value) => new(RealtimeValueKind.Integer, value, null);

    /// <summary>
    /// A null string becomes None, so a Text value never holds null; an empty string stays a Text
    /// value and differs from None.
    /// </summary>
    public static RealtimeValue Of(string? value) => value is null ? None : new(RealtimeValueKind.Text, 0, value);

    public static implicit operator RealtimeValue(int value) => Of(value);

    public static implicit operator RealtimeValue(string? value) => Of(value);

    public static bool operator ==(RealtimeValue left, RealtimeValue right) => left.Equals(right);

    public static bool operator !=(RealtimeValue left, RealtimeValue right) => !left.Equals(right);

    /// <summary>
    /// Kind is compared too, which keeps Of(0) apart from None although both hold integer 0 and no
    /// text. Texts match by exact characters, case included.
    /// </summary>
    public bool Equals(RealtimeValue other) =>
        Kind == other.Kind && integer == other.integer && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is RealtimeValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, integer, text);

    /// <summary>
    /// For display only: None and an empty text both give "", and Of(5) and Of("5") both give "5".
    /// </summary>
    public override string ToString() => Kind switch
    {
        RealtimeValueKind.Integer => integer.ToString(CultureInfo.InvariantCulture),
        RealtimeValueKind.Text => text!,
        _ => "",
    };
}

public sealed class RealtimeValueJsonConverter : JsonConverter<RealtimeValue>
{
    /// <summary>
    /// Has JSON null passed to Read, where it becomes None.
    /// </summary>
    public override bool HandleNull => true;

    /// <summary>
    /// A number must fit 32 bits: 2147483648 or 3.5 fails TryGetInt32 and falls through to the
    /// JsonException, as do booleans, arrays and objects. A quoted "12" stays a text.
    /// </summary>
    public override RealtimeValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => RealtimeValue.None,
        JsonTokenType.String => RealtimeValue.Of(reader.GetString()),
        JsonTokenType.Number when reader.TryGetInt32(out var value) => RealtimeValue.Of(value),
        _ => throw new JsonException("A realtime value is null, a 32-bit integer or a text."),
    };

    public override void Write(Utf8JsonWriter writer, RealtimeValue value, JsonSerializerOptions options)
    {
        // Switches on Kind before touching Integer or Text, since each throws for the wrong kind.
        switch (value.Kind)
        {
            case RealtimeValueKind.Integer:
                writer.WriteNumberValue(value.Integer);
                break;
            case RealtimeValueKind.Text:
                writer.WriteStringValue(value.Text);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }
}
