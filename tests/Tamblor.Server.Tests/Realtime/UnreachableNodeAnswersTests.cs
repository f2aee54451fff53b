/*
 * Checks which exceptions UnreachableNodeAnswers turns into a 503 answer and which it lets
 * through. Answers builds it around a next step that fails with a chosen exception, and Context
 * supplies a request whose response can be read back, so no cluster is needed. An
 * OperationCanceledException can mean either thing: it counts as a cluster failure unless the
 * caller has abandoned the request.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Runtime;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Realtime.Cluster;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>
/// The failures a request meets while a server of the cluster has just died, as Orleans raises them: each one
/// is a request to try again shortly, never a 500. The cluster tests meet them only when the timing falls so.
/// </summary>
public sealed class UnreachableNodeAnswersTests
{
    /// <summary>
    /// Keys for the switch in the test below; "look-up cancelled" is the one its last arm handles.
    /// </summary>
    public static TheoryData<string> ClusterFailures => ["rejected", "timed out", "look-up cancelled"];

    [Theory]
    [MemberData(nameof(ClusterFailures))]
    public async Task A_failure_of_the_cluster_is_answered_503_with_a_retry_after(string failure)
    {
        var context = Context();

        await Answers(failure switch
        {
            "rejected" => new SiloUnavailableException("The server is unavailable."),
            "timed out" => new TimeoutException("Response did not arrive on time."),
            _ => new OperationCanceledException("The operation was canceled."),
        }).InvokeAsync(context);

        Assert.Equal(StatusCodes.Status503ServiceUnavailable, context.Response.StatusCode);
        Assert.Equal("2", context.Response.Headers.RetryAfter.ToString());
        // Writing left the stream at its end, so without the rewind the reader would find no JSON.
        context.Response.Body.Position = 0;
        var error = await JsonSerializer.DeserializeAsync(context.Response.Body, AccountsJson.Default.ErrorResponse);
        Assert.Equal(AccountErrors.ServiceUnavailable, error!.Error);
    }

    [Fact]
    public async Task A_request_the_caller_abandoned_and_a_fault_of_the_code_are_not_taken_for_the_cluster()
    {
        using var abandoned = new CancellationTokenSource();
        await abandoned.CancelAsync();
        var gone = Context();
        // The already cancelled token is what sets this case apart from the cancelled look-up
        // above, which throws the same type and is answered with 503.
        gone.RequestAborted = abandoned.Token;

        await Assert.ThrowsAsync<OperationCanceledException>(() => Answers(new OperationCanceledException(abandoned.Token)).InvokeAsync(gone));
        await Assert.ThrowsAsync<InvalidOperationException>(() => Answers(new InvalidOperationException("a fault")).InvokeAsync(Context()));
    }

    /// <summary>
    /// The next step returns a failed task whatever the request, so the outcome depends only on the
    /// exception and on the context.
    /// </summary>
    private static UnreachableNodeAnswers Answers(Exception thrown) =>
        new(_ => Task.FromException(thrown), NullLogger<UnreachableNodeAnswers>.Instance);

    /// <summary>
    /// The default response body discards what is written to it; a memory stream keeps the answer
    /// for the test to read.
    /// </summary>
    private static DefaultHttpContext Context() => new() { Response = { Body = new MemoryStream() } };
}
