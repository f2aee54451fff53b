/*
 * Prepares a data folder that everyone can read, starts a server on it and checks that the folder,
 * the database files and the mails end up open to their user alone. The loose modes must be set
 * before the start, because the test is about files the server finds as well as those it makes.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests
{
    /// <summary>
    /// In octal, Private is 600, PrivateFolder 700 and Open 644. Folders need the execute bit to be
    /// entered, so the loose folders below get 755.
    /// </summary>
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode PrivateFolder = Private | UnixFileMode.UserExecute;
    private const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    public async Task The_database_its_journal_and_the_outbox_are_the_users_only_also_when_made_by_an_older_server()
    {
        // On Unix this call makes a folder for its user alone, so without the widening below the
        // folder check would pass even if the server changed nothing.
        var folder = Directory.CreateTempSubdirectory("tamblor-private-").FullName;
        try
        {
            // What an older server left: everything readable by everyone.
            File.SetUnixFileMode(folder, Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            var outbox = Directory.CreateDirectory(Path.Combine(folder, "outbox")).FullName;
            File.SetUnixFileMode(outbox, Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            var oldMail = Path.Combine(outbox, "old.eml");
            await File.WriteAllTextAsync(oldMail, "a live reset link");
            File.SetUnixFileMode(oldMail, Open);

            // Port 0 lets the system pick a free port, and leaving out the settings file and the
            // environment keeps the machine's own configuration away from the test.
            await using (var running = await TamblorServer.StartAsync(new ServerOptions
            {
                Urls = ["http://127.0.0.1:0"],
                DataFolder = folder,
                UseSettingsFile = false,
                UseEnvironment = false,
            }))
            {
                await using var server = new TestServer(running, folder, StoreKind.Sqlite);
                var email = $"private{Guid.NewGuid():N}@example.com";
                await server.RegisterAsync(email);
                (await server.PostAsync(AccountRoutes.SendRecoveryEmail, new RecoveryEmailRequest(email))).Dispose();

                Assert.Equal(PrivateFolder, File.GetUnixFileMode(folder));
                Assert.Equal(PrivateFolder, File.GetUnixFileMode(outbox));
                // Checked while the server runs, because SQLite normally removes the -wal and -shm
                // files when the last connection closes.
                foreach (var file in new[] { "tamblor.db", "tamblor.db-wal", "tamblor.db-shm" })
                {
                    Assert.Equal(Private, File.GetUnixFileMode(Path.Combine(folder, file)));
                }
                Assert.All(Directory.GetFiles(outbox), mail => Assert.Equal(Private, File.GetUnixFileMode(mail)));
                // Two mails: the old one and the recovery mail just sent. The count shows that the
                // mode check above covered both.
                Assert.Equal(2, Directory.GetFiles(outbox).Length);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
