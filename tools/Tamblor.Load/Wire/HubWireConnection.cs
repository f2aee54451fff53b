using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Tamblor.Load.Wire;

/// <summary>Called for each invocation the server sends, with the time its bytes arrived and its "arguments" array as JSON.</summary>
internal delegate void InvocationHandler(ReadOnlySpan<byte> target, ReadOnlySpan<byte> arguments, long receivedAt);

/// <summary>
/// One SignalR hub connection spoken directly over a WebSocket with the JSON hub protocol: records separated by
/// 0x1E, the handshake, invocations with and without an id, completions, pings and close. It is the client a
/// device runs, minus what a load of thousands cannot afford: each received record is parsed in place from one
/// buffer, and events are written from pre-encoded bytes, so the hot path allocates nothing.
/// </summary>
internal sealed class HubWireConnection : IAsyncDisposable
{
    private const byte RecordSeparator = 0x1E;
    private const int InitialBuffer = 4096;
    private const int DefaultMaxRecordBytes = 1 << 20;
    private static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");

    private readonly ClientWebSocket socket = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly ConcurrentDictionary<string, TaskCompletionSource<JsonElement>> pending = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource handshake = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stopping = new();
    private readonly InvocationHandler onInvocation;
    private readonly Action<string> onError;
    private readonly int maxRecordBytes;
    private Task receiving = Task.CompletedTask;
    private int nextInvocationId;
    private long bytesReceived;
    private long bytesSent;
    private volatile string? failure;

    private HubWireConnection(InvocationHandler onInvocation, Action<string> onError, int maxRecordBytes)
    {
        this.onInvocation = onInvocation;
        this.onError = onError;
        this.maxRecordBytes = maxRecordBytes;
    }

    /// <summary>Opens the WebSocket with the ticket as a bearer header (no negotiation, as the game connects) and completes the handshake.</summary>
    public static async Task<HubWireConnection> ConnectAsync(
        Uri server, string hubPath, string ticket, InvocationHandler onInvocation, Action<string> onError, CancellationToken cancellationToken,
        int maxRecordBytes = DefaultMaxRecordBytes)
    {
        var connection = new HubWireConnection(onInvocation, onError, maxRecordBytes);
        try
        {
            connection.socket.Options.SetRequestHeader("Authorization", "Bearer " + ticket);
            connection.socket.Options.KeepAliveInterval = Timeout.InfiniteTimeSpan;
            var address = new UriBuilder(new Uri(server, hubPath.TrimStart('/'))) { Scheme = server.Scheme == "https" ? "wss" : "ws" }.Uri;
            await connection.socket.ConnectAsync(address, cancellationToken);
            connection.receiving = Task.Run(connection.ReceiveLoopAsync, CancellationToken.None);
            await connection.SendAsync(Handshake, cancellationToken);
            await connection.handshake.Task.WaitAsync(TimeSpan.FromSeconds(30), cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Every byte the server has sent on this connection so far, handshake included.</summary>
    public long BytesReceived => Interlocked.Read(ref bytesReceived);

    public long BytesSent => Interlocked.Read(ref bytesSent);

    /// <summary>False once the server or the network ended the connection.</summary>
    public bool IsOpen => socket.State == WebSocketState.Open;

    /// <summary>Sends one whole record (already ending in the separator); one send at a time, as the WebSocket requires.</summary>
    public async ValueTask SendAsync(ReadOnlyMemory<byte> record, CancellationToken cancellationToken)
    {
        await sending.WaitAsync(cancellationToken);
        try
        {
            await socket.SendAsync(record, WebSocketMessageType.Text, endOfMessage: true, cancellationToken);
            Interlocked.Add(ref bytesSent, record.Length);
        }
        catch (OperationCanceledException ex) when (!cancellationToken.IsCancellationRequested)
        {
            // The socket reports a connection the peer dropped under a send (a broken pipe) as cancelled.
            throw new WebSocketException(WebSocketError.ConnectionClosedPrematurely, ex);
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>Invokes a hub method and waits for its completion; returns the "result" (undefined when there is none).</summary>
    public async Task<JsonElement> InvokeAsync(string target, IReadOnlyList<object?> arguments, CancellationToken cancellationToken)
    {
        var id = Interlocked.Increment(ref nextInvocationId).ToString(CultureInfo.InvariantCulture);
        var completion = new TaskCompletionSource<JsonElement>(TaskCreationOptions.RunContinuationsAsynchronously);
        pending[id] = completion;
        try
        {
            // A connection that failed before this call was registered would never complete it.
            if (failure is { } reason)
            {
                throw new WebSocketException(reason);
            }
            await SendAsync(HubRecords.Invocation(id, target, arguments), cancellationToken);
            return await completion.Task.WaitAsync(TimeSpan.FromSeconds(60), cancellationToken);
        }
        finally
        {
            pending.TryRemove(id, out _);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(5));
            }
            catch (Exception ex) when (ex is WebSocketException or TimeoutException or OperationCanceledException)
            {
                onError($"closing the connection failed: {ex.Message}");
            }
        }
        socket.Abort();
        await receiving;
        socket.Dispose();
        sending.Dispose();
        stopping.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[InitialBuffer];
        var filled = 0;
        try
        {
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length >= maxRecordBytes)
                    {
                        throw new InvalidDataException($"A record longer than {maxRecordBytes} bytes.");
                    }
                    Array.Resize(ref buffer, buffer.Length * 2);
                }
                var result = await socket.ReceiveAsync(buffer.AsMemory(filled), stopping.Token);
                var receivedAt = Stopwatch.GetTimestamp();
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    Fail($"the server closed the connection ({socket.CloseStatus} {socket.CloseStatusDescription})");
                    return;
                }
                filled += result.Count;
                Interlocked.Add(ref bytesReceived, result.Count);
                var consumed = HandleRecords(buffer.AsSpan(0, filled), receivedAt);
                buffer.AsSpan(consumed, filled - consumed).CopyTo(buffer);
                filled -= consumed;
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException && stopping.IsCancellationRequested)
        {
            // Aborting the socket under a receive in progress (a long record) may dispose it first.
            Fail("the connection was closed");
        }
        catch (Exception ex) when (ex is WebSocketException or InvalidDataException or JsonException)
        {
            Fail(stopping.IsCancellationRequested ? "the connection was closed" : $"the connection failed: {ex.Message}");
        }
    }

    // Handles every whole record in the span; returns how many bytes they took.
    private int HandleRecords(ReadOnlySpan<byte> data, long receivedAt)
    {
        var consumed = 0;
        int end;
        while ((end = data[consumed..].IndexOf(RecordSeparator)) >= 0)
        {
            var record = data.Slice(consumed, end);
            consumed += end + 1;
            if (!handshake.Task.IsCompleted)
            {
                CompleteHandshake(record);
                continue;
            }
            Dispatch(record, receivedAt);
        }
        return consumed;
    }

    private void CompleteHandshake(ReadOnlySpan<byte> record)
    {
        using var answer = JsonDocument.Parse(record.ToArray());
        if (answer.RootElement.TryGetProperty("error", out var error))
        {
            handshake.TrySetException(new WebSocketException($"The hub refused the handshake: {error.GetString()}"));
            return;
        }
        handshake.TrySetResult();
    }

    private void Dispatch(ReadOnlySpan<byte> record, long receivedAt)
    {
        var envelope = HubEnvelope.Read(record);
        switch (envelope.Type)
        {
            case HubEnvelope.InvocationType:
                onInvocation(envelope.Target(record), envelope.Arguments(record), receivedAt);
                break;
            case HubEnvelope.CompletionType:
                Complete(record, envelope);
                break;
            case HubEnvelope.CloseType:
                Fail($"the server closed the hub connection: {envelope.ErrorText(record) ?? "no reason given"}");
                break;
        }
    }

    private void Complete(ReadOnlySpan<byte> record, HubEnvelope envelope)
    {
        var id = envelope.InvocationId(record);
        if (id is null || !pending.TryGetValue(id, out var completion))
        {
            return;
        }
        if (envelope.ErrorText(record) is { } error)
        {
            completion.TrySetException(new HubCallException(error));
            return;
        }
        completion.TrySetResult(envelope.Result(record));
    }

    private void Fail(string reason)
    {
        failure = reason;
        handshake.TrySetException(new WebSocketException(reason));
        foreach (var completion in pending.Values)
        {
            completion.TrySetException(new WebSocketException(reason));
        }
        if (!stopping.IsCancellationRequested)
        {
            onError(reason);
        }
    }
}

/// <summary>The hub answered an invocation with an error.</summary>
internal sealed class HubCallException(string message) : Exception(message);
