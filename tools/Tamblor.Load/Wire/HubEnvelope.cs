using System.Text.Json;

namespace Tamblor.Load.Wire;

/// <summary>
/// Where the parts of one JSON hub record lie in its bytes, found in one pass without copying: its type, and the
/// ranges of its target, invocation id, arguments, result and error, read out only when the caller needs them.
/// </summary>
internal readonly record struct HubEnvelope(int Type, Range TargetAt, Range IdAt, Range ArgumentsAt, Range ResultAt, Range ErrorAt)
{
    public const int InvocationType = 1;
    public const int CompletionType = 3;
    public const int CloseType = 7;

    public static HubEnvelope Read(ReadOnlySpan<byte> record)
    {
        var reader = new Utf8JsonReader(record);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A hub record is a JSON object.");
        }
        int type = 0;
        Range target = default, id = default, arguments = default, result = default, error = default;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.ValueSpan;
            var isType = name.SequenceEqual("type"u8);
            var isTarget = name.SequenceEqual("target"u8);
            var isId = name.SequenceEqual("invocationId"u8);
            var isArguments = name.SequenceEqual("arguments"u8);
            var isResult = name.SequenceEqual("result"u8);
            var isError = name.SequenceEqual("error"u8);
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            if (isType)
            {
                type = reader.GetInt32();
            }
            else if (isTarget || isId || isError)
            {
                // String values: the range is the text between the quotes (hub names and ids need no escapes).
                var text = new Range(start + 1, start + 1 + reader.ValueSpan.Length);
                (target, id, error) = isTarget ? (text, id, error) : isId ? (target, text, error) : (target, id, text);
            }
            else
            {
                reader.Skip();
                var value = new Range(start, (int)reader.BytesConsumed);
                (arguments, result) = isArguments ? (value, result) : isResult ? (arguments, value) : (arguments, result);
            }
        }
        return new HubEnvelope(type, target, id, arguments, result, error);
    }

    public ReadOnlySpan<byte> Target(ReadOnlySpan<byte> record) => record[TargetAt];

    public ReadOnlySpan<byte> Arguments(ReadOnlySpan<byte> record) => record[ArgumentsAt];

    public string? InvocationId(ReadOnlySpan<byte> record) => IsEmpty(IdAt) ? null : System.Text.Encoding.UTF8.GetString(record[IdAt]);

    public string? ErrorText(ReadOnlySpan<byte> record)
    {
        if (IsEmpty(ErrorAt))
        {
            return null;
        }
        // Read back through the reader so escapes in the server's message come out as text.
        var quoted = record[(ErrorAt.Start.Value - 1)..(ErrorAt.End.Value + 1)];
        var reader = new Utf8JsonReader(quoted);
        reader.Read();
        return reader.GetString();
    }

    /// <summary>The completion's result as a detached element; undefined when the method returns nothing.</summary>
    public JsonElement Result(ReadOnlySpan<byte> record)
    {
        if (IsEmpty(ResultAt))
        {
            return default;
        }
        using var document = JsonDocument.Parse(record[ResultAt].ToArray());
        return document.RootElement.Clone();
    }

    private static bool IsEmpty(Range range) => range.End.Value <= range.Start.Value;
}
