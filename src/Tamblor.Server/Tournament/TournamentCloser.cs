namespace Tamblor.Server.Tournament;

/// <summary>Writes the final standings soon after each tournament ends, so matches after the end do not count.</summary>
internal sealed class TournamentCloser(TournamentService tournaments, TournamentSettings settings, ILogger<TournamentCloser> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.CloseCheckSeconds));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            await CloseAsync(stoppingToken);
        }
    }

    private async Task CloseAsync(CancellationToken stoppingToken)
    {
        try
        {
            await tournaments.CloseDueAsync(stoppingToken);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            logger.CloseFailed(ex);
        }
    }
}
