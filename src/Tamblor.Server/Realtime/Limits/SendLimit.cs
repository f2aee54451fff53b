namespace Tamblor.Server.Realtime.Limits;

/// <summary>What an account's sending budgets count; each has its own allowance in every window of its length.</summary>
[GenerateSerializer]
internal enum SendLimit
{
    /// <summary>Room events and room flag changes.</summary>
    Events,

    /// <summary>Chat messages, private and channel together.</summary>
    Messages,

    StatusChanges,

    /// <summary>Rooms entered, created or joined.</summary>
    Joins,

    /// <summary>Invitations to a private room, counted per minute.</summary>
    Invitations,

    /// <summary>Friends added, counted per minute.</summary>
    FriendRequests,

    /// <summary>Friend requests raised in a match (the event that follows adding a friend), counted per minute.</summary>
    FriendRequestEvents,

    /// <summary>Frames of voice sent to a channel.</summary>
    VoiceFrames,
}
