using System.Buffers;
using System.Buffers.Text;
using System.Text.Json;

namespace Tamblor.Load.Wire;

/// <summary>Records of the JSON hub protocol the load clients send, each ending in the 0x1E separator.</summary>
internal static class HubRecords
{
    // What the SignalR JSON protocol uses for arguments: web defaults, camelCase names.
    private static readonly JsonSerializerOptions Arguments = new(JsonSerializerDefaults.Web);

    /// <summary>An invocation that expects a completion with this id.</summary>
    public static byte[] Invocation(string invocationId, string target, IReadOnlyList<object?> arguments)
    {
        var output = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(output))
        {
            writer.WriteStartObject();
            writer.WriteNumber("type"u8, HubEnvelope.InvocationType);
            writer.WriteString("invocationId"u8, invocationId);
            writer.WriteString("target"u8, target);
            writer.WriteStartArray("arguments"u8);
            foreach (var argument in arguments)
            {
                JsonSerializer.Serialize(writer, argument, argument?.GetType() ?? typeof(object), Arguments);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        output.Write<byte>([0x1E]);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes a fire-and-forget RaiseEvent(code, "stamp") into the buffer and returns its length; the stamp is a
    /// decimal number, so nothing needs escaping.
    /// </summary>
    public static int RaiseEvent(Span<byte> buffer, int code, long stamp)
    {
        var written = 0;
        Append(buffer, ref written, "{\"type\":1,\"target\":\"RaiseEvent\",\"arguments\":["u8);
        written += Format(buffer[written..], code);
        Append(buffer, ref written, ",\""u8);
        written += Format(buffer[written..], stamp);
        Append(buffer, ref written, "\"]}\u001e"u8);
        return written;
    }

    /// <summary>A fire-and-forget RaiseEvent(code, text) record with a text of that many "x".</summary>
    public static byte[] RaiseEventOfText(int code, int textBytes)
    {
        var buffer = new byte[textBytes + 128];
        var written = 0;
        Append(buffer, ref written, "{\"type\":1,\"target\":\"RaiseEvent\",\"arguments\":["u8);
        written += Format(buffer.AsSpan(written), code);
        Append(buffer, ref written, ",\""u8);
        buffer.AsSpan(written, textBytes).Fill((byte)'x');
        written += textBytes;
        Append(buffer, ref written, "\"]}\u001e"u8);
        return buffer[..written];
    }

    private static void Append(Span<byte> buffer, ref int written, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer[written..]);
        written += bytes.Length;
    }

    private static int Format(Span<byte> buffer, long value) =>
        Utf8Formatter.TryFormat(value, buffer, out var length) ? length : throw new ArgumentException("The record buffer is too small.", nameof(buffer));
}
