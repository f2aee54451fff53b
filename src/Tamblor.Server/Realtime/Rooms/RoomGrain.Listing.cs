using Tamblor.Server.Realtime.Lobby;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// The room's line in the lobby. The lobby may live on a server that has just died: a player's create, join or
/// leave never waits for it or fails with it. The room's own change stands, and its latest listing goes out again
/// until the lobby, placed anew, takes it (the lobby keeps only the highest version of each room).
/// </summary>
internal sealed partial class RoomGrain
{
    private static readonly TimeSpan ListingRetryInterval = TimeSpan.FromSeconds(1);

    private RoomListing? latestListing;
    private long deliveredListingVersion;
    private bool listingInFlight;
    private IGrainTimer? listingRetry;

    private bool ListingDelivered => deliveredListingVersion >= listingVersion;

    private void SendListing(RoomListing listing)
    {
        latestListing = listing;
        _ = SendListingAsync(listing, ++listingVersion);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits the send: whatever it fails with is logged, and the listing goes out again.")]
    private async Task SendListingAsync(RoomListing listing, long version)
    {
        listingInFlight = true;
        try
        {
            await GrainFactory.GetGrain<ILobbyGrain>(LobbyGrain.DefaultLobby).RoomChanged(listing, version);
            deliveredListingVersion = Math.Max(deliveredListingVersion, version);
            if (ListingDelivered && listingRetry is not null)
            {
                listingRetry.Dispose();
                listingRetry = null;
                log.ListingCaughtUp(Name);
            }
        }
        catch (Exception ex)
        {
            if (listingRetry is null)
            {
                var cause = ex.GetBaseException();
                log.ListingNotSent(Name, cause.GetType().Name, cause.Message);
                listingRetry = this.RegisterGrainTimer(RetryListing, ListingRetryInterval, ListingRetryInterval);
            }
        }
        finally
        {
            listingInFlight = false;
        }
        DeactivateIfGone();
    }

    private Task RetryListing()
    {
        if (!listingInFlight && !ListingDelivered && latestListing is { } listing)
        {
            _ = SendListingAsync(listing, listingVersion);
        }
        return Task.CompletedTask;
    }

    // A removed room stays until the lobby has heard of its removal: otherwise the room would stay listed for good.
    private void DeactivateIfGone()
    {
        if (setup is null && ListingDelivered)
        {
            DeactivateOnIdle();
        }
    }
}
