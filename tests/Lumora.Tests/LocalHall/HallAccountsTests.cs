/*
 * Tests how the hall keeps accounts in its records database: hashing, file permissions, balances,
 * and the one-time import of an older accounts.json. Some tests open HallAccounts directly on a
 * temporary folder, others start a whole hall on it to cover the import, refunds and login. Most
 * follow the same pattern: write state, close the store or stop the hall, open the same folder
 * again and compare. A store must be closed before its folder is opened again or deleted, which is
 * why the using blocks sit inside the try.
 */
using Lumora.GameServer;
using Lumora.LocalHall;
using Lumora.LocalHall.Records;

namespace Lumora.Tests.LocalHall;

public sealed class HallAccountsTests
{
    /// <summary>
    /// Only makes up a unique path and creates nothing. The caller creates the folder or leaves
    /// that to the code under test, and deletes it at the end.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "lumora-accounts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Mode 600 in octal. A folder also needs the execute bit to be entered, so the folder check
    /// adds it and expects 700.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public void The_first_start_keeps_the_demo_account_in_the_database_with_a_salted_hash_owner_only_from_the_first_byte()
    {
        string dir = TempDir();
        try
        {
            // The folder does not exist yet, so Open has to create it, with the permissions that
            // are checked further down.
            using (var store = HallAccounts.Open(dir, 1, "demo", "secret-demo", 500, out bool created))
            {
                Assert.True(created);
                store.Create("other", "secret-demo", 1);
                Assert.Equal(Path.Combine(dir, HallRecords.FileName), store.FilePath);
                // Reads the table directly, past the account methods, to see what is really
                // stored. The ORDER BY makes row 0 "demo" and row 1 "other".
                var rows = store.Records.Query("SELECT name, hash, iterations FROM accounts ORDER BY name", r =>
                {
                    var list = new List<(string Name, string Hash, int Iterations)>();
                    while (r.Read()) list.Add((r.GetString(0), r.GetString(1), r.GetInt32(2)));
                    return list;
                });
                Assert.Equal(["demo", "other"], rows.Select(r => r.Name));
                Assert.All(rows, r => Assert.True(r.Iterations >= 100_000));
                // The same password under two salts gives two hashes.
                Assert.NotEqual(rows[0].Hash, rows[1].Hash);
                // Names match in any case and come back as stored, while passwords are compared
                // exactly: "Secret-demo" fails below.
                Assert.Equal(PasswordCheck.Ok, store.CheckPassword("DEMO", "secret-demo", out var info));
                Assert.Equal("demo", info!.Name);
                Assert.Equal(PasswordCheck.WrongPassword, store.CheckPassword("demo", "Secret-demo", out _));
                Assert.Equal(PasswordCheck.UnknownUser, store.CheckPassword("nobody", "x", out _));
                Assert.Throws<InvalidOperationException>(() => store.Create("OTHER", "pw", 1));
                // Unix file modes cannot be read on Windows. The check sits inside the using block
                // because SQLite normally removes the -wal and -shm files when the last connection
                // closes.
                if (!OperatingSystem.IsWindows())
                {
                    // The database, its log and its shared-memory file, all while the hall writes to them.
                    foreach (var suffix in new[] { "", "-wal", "-shm" })
                        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.FilePath + suffix));
                    Assert.Equal(OwnerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
                }
            }
            // Runs after the store is closed, so it searches what is left on disk at rest.
            foreach (var file in Directory.GetFiles(dir))
                Assert.DoesNotContain("secret-demo", File.ReadAllText(file));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_records_file_made_readable_to_others_is_narrowed_when_the_hall_opens_it()
    {
        if (OperatingSystem.IsWindows()) return;
        string dir = TempDir();
        try
        {
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, HallRecords.FileName);
            // Writing a round gives the folder a real database file, but no accounts yet.
            using (var old = new HallRecords(dir)) old.StartRound("LM1", 1, 1, DateTimeOffset.UtcNow);
            // Widens the file to mode 644, so the later check can only pass if Open narrows it
            // again.
            File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using var store = HallAccounts.Open(dir, 0, "demo", "pw-demo", 10, out _);
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path + "-wal"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Balances_and_flags_survive_a_restart_and_a_balance_is_never_cut_at_its_range()
    {
        string dir = TempDir();
        try
        {
            using (var store = HallAccounts.Open(dir, 0, "demo", "pw-demo", 1000, out _))
            {
                // The balance goes 1000 - 300 = 700, then + 50 = 750. A refused debit of 701 still
                // hands back the unchanged 700, and a negative amount is refused so that a debit
                // can't add money.
                Assert.True(store.TryDebit("demo", 300, out int left));
                Assert.Equal(700, left);
                Assert.False(store.TryDebit("demo", 701, out left));
                Assert.Equal(700, left);
                Assert.False(store.TryDebit("demo", -5, out _));
                Assert.Equal(750, store.Credit("demo", 50));
                // A credit past the range is refused whole instead of being cut.
                Assert.Throws<ArgumentOutOfRangeException>(() => store.Credit("demo", int.MaxValue));
                Assert.Equal(750, store.GetBalance("demo"));
                store.SetBlocked("demo", true);
                Assert.True(store.ChangePassword("demo", "pw-demo", "pw-new"));
            }
            // The password "other" and the balance 5 apply only when the account is created. Here
            // it exists, so both must be ignored.
            using var again = HallAccounts.Open(dir, 0, "demo", "other", 5, out bool created);
            Assert.False(created);
            Assert.Equal(new AccountInfo("demo", 750, true), again.Find("demo"));
            Assert.Equal(PasswordCheck.Ok, again.CheckPassword("demo", "pw-new", out _));
            // Nothing but the database holds the accounts.
            Assert.Equal([HallRecords.FileName], Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => !n!.StartsWith(HallRecords.FileName + "-")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_data_folder_from_before_the_database_is_imported_once_and_its_file_kept_renamed()
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        // The names below try what an import can spoil: accented letters, quotes and SQL text, and
        // leading, trailing or double spaces, which must all be kept exactly.
        string json = Path.Combine(dir, HallAccounts.ImportFileName);
        (string, string, int, bool)[] accounts =
        [
            ("demo", "demo-pass", 4200, false),
            ("Zoë Ångström", "pässwörd ✓", 77, false),
            ("o'brien; DROP TABLE accounts;--", "x'y\"z", 1, false),
            ("  spaced  name ", "p w", 0, false),
            ("blocked-one", "pw-blocked", 900, true),
        ];
        LedgerCheck.WriteOldAccounts(dir, accounts);
        try
        {
            var hall = await TestHall.StartAsync(dataDirectory: dir);
            try
            {
                // The file already holds a "demo", so no default account may be created beside it.
                Assert.False(hall.Server.CreatedDemoAccount);
                foreach (var (name, password, balance, blocked) in accounts)
                {
                    // Looking up the upper-case form checks that case is ignored beyond ASCII:
                    // "ZOË ÅNGSTRÖM" must find "Zoë Ångström", which SQLite's built-in NOCASE
                    // would not do.
                    Assert.Equal(new AccountInfo(name, balance, blocked), hall.Server.Accounts.Find(name.ToUpperInvariant()));
                    Assert.Equal(PasswordCheck.Ok, hall.Server.Accounts.CheckPassword(name, password, out _));
                }
                Assert.Equal(accounts.Length, hall.Server.Accounts.All().Count);
                Assert.Contains(hall.LogLines, l => l.Contains($"imported {accounts.Length} accounts from accounts.json into records.db") && l.Contains("accounts.json.imported"));

                // The blocked account is refused at login as before; the others play.
                using var c = new TestClient();
                c.Connect(hall);
                c.Client.Login("blocked-one", "pw-blocked", null, new KvObject());
                Assert.Equal(HallLoginCodes.Blocked, Convert.ToInt32(c.WaitFor(ServerEventType.LoginError).Params["errorCode"]));
            }
            finally { await hall.StopAsync(); }
            Assert.False(File.Exists(json));
            string kept = Path.Combine(dir, HallAccounts.ImportedFileName);
            Assert.True(File.Exists(kept));
            if (!OperatingSystem.IsWindows()) Assert.Equal(OwnerOnly, File.GetUnixFileMode(kept));

            // A start that finds the file again (the import committed, the rename never happened) only renames it;
            // what changed in the database meanwhile stays.
            using (var store = HallAccounts.Open(dir, 0, "demo", "x", 1, out _)) store.SetBalance("demo", 10);
            // The file still says 4200 for demo while the database now says 10. Finding 10 after
            // the start shows that the file was not imported again.
            File.Copy(kept, json);
            hall = await TestHall.StartAsync(dataDirectory: dir);
            try
            {
                Assert.Equal(10, hall.Server.Accounts.GetBalance("demo"));
                Assert.Equal(accounts.Length, hall.Server.Accounts.All().Count);
                Assert.Contains(hall.LogLines, l => l.Contains("was imported into records.db before"));
            }
            finally { await hall.StopAsync(); }
            Assert.False(File.Exists(json));
            // The first kept file already has the plain name, so the second gets a number and does
            // not overwrite it.
            Assert.True(File.Exists(kept + ".2"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_round_todays_hall_left_undrawn_beside_its_accounts_file_is_refunded_once_after_the_import()
    {
        string dir = TempDir();
        // The old hall had taken 300 off ann's balance for round 4 of LM1 and stopped before the draw.
        LedgerCheck.WriteOldAccounts(dir, [("ann", "pw-ann", 700, false)]);
        using (var old = new HallRecords(dir))
        {
            // The returned row id ties the bets to this round. Closing the records without a draw
            // leaves the round open, as a hall that stopped midway would.
            long row = old.StartRound("LM1", 4, 1, DateTimeOffset.UtcNow);
            old.AddBets(row, "ann", [new("7", 300)], DateTimeOffset.UtcNow);
        }
        try
        {
            // The first start imports ann with 700 and pays back 300, giving 1000. The second must
            // find the round cancelled and leave it at that; a repeated refund would give 1300.
            for (int start = 0; start < 2; start++)
            {
                var hall = await TestHall.StartAsync(o => o.Games["LM1"] = new Lumora.LocalHall.Games.TripleNumberHallGame(), dataDirectory: dir);
                try
                {
                    Assert.Equal(1000, hall.Server.Accounts.GetBalance("ann"));
                    Assert.True(hall.Server.Accounts.Records.GetRound("LM1", 4)!.Cancelled);
                }
                finally { await hall.StopAsync(); }
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// From the outside in: text that is not JSON, a file without its account list, an account
    /// without a salt, and one with a negative balance.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"accounts\":[{\"name\":\"a\",\"salt\":null,\"hash\":\"x\",\"iterations\":100000,\"balance\":1}]}")]
    [InlineData("{\"version\":1,\"accounts\":[{\"name\":\"a\",\"salt\":\"AA==\",\"hash\":\"AA==\",\"iterations\":100000,\"balance\":-4}]}")]
    public async Task A_damaged_accounts_file_stops_the_start_and_is_left_as_it_was(string content)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, HallAccounts.ImportFileName);
        await File.WriteAllTextAsync(path, content);
        try
        {
            // Built directly, since the start itself is expected to throw. Port 0 lets the system
            // pick a free port.
            var hall = new HallServer(new HallOptions { Port = 0, DataDirectory = dir });
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => hall.StartAsync());
            Assert.Contains(path, e.Message);
            // The content must be unchanged and still under its old name, so that the owner can
            // repair the file and start again.
            Assert.Equal(content, await File.ReadAllTextAsync(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task A_balance_a_game_changes_is_there_after_the_hall_restarts()
    {
        var game = new EchoGame();
        var hall = await TestHall.StartAsync(o => o.Games["LM1"] = game);
        string dir = hall.DataDirectory;
        using (var c = new TestClient())
        {
            c.EnterLobby(hall);
            c.Client.SendExtensionRequest("join_room", new KvObject().PutText("room_name", "LM1"));
            c.WaitFor(ServerEventType.RoomJoin);
            var player = game.Host!.Players.Single();
            // The debit changes the stored balance only; the client hears of it through the
            // separate PublishBalance call.
            Assert.True(game.Host.Wallet.TryDebit(player.Name, 250, out int balance));
            game.Host.PublishBalance(player);
            var update = c.WaitFor(ServerEventType.UserVariablesUpdate);
            // Only the balance is sent this time. The name is still there afterwards, so an update
            // is merged into the known variables and does not replace them.
            Assert.Equal(["balance"], (IReadOnlyList<string>)update.Params["changedVars"]!);
            Assert.Equal(balance.ToString(), c.Client.MySelf!.GetVariable("balance")!.AsText());
            Assert.Equal("demo", c.Client.MySelf.GetVariable("name")!.AsText());
        }
        // Stopping leaves the data folder in place, and the second hall opens it through the path
        // saved earlier.
        await hall.StopAsync();
        await using var restarted = await TestHall.StartAsync(dataDirectory: dir);
        Assert.False(restarted.Server.CreatedDemoAccount);
        Assert.Equal(restarted.Server.Options.DemoBalance - 250, restarted.Server.Accounts.GetBalance("demo"));
    }
}
