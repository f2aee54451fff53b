namespace Tamblor.Game.Account;

/// <summary>What sign-in asks of the online side once it knows the account: open the rooms and chat connections, or close them.</summary>
public interface IOnlineSession
{
    void Open(string accountId);

    void Close();
}
