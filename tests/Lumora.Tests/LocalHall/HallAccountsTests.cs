using System.Text.Json;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.LocalHall;

public sealed class HallAccountsTests
{
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "lumora-accounts-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_first_start_writes_the_demo_account_with_a_salted_hash_and_no_password()
    {
        string dir = TempDir();
        try
        {
            var store = HallAccounts.Open(dir, 1, "demo", "secret-demo", 500, out bool created);
            Assert.True(created);
            store.Create("other", "secret-demo", 1);
            string text = File.ReadAllText(store.FilePath);
            Assert.DoesNotContain("secret-demo", text);
            using var doc = JsonDocument.Parse(text);
            var accounts = doc.RootElement.GetProperty("accounts").EnumerateArray().ToArray();
            Assert.Equal(2, accounts.Length);
            foreach (var a in accounts) Assert.True(a.GetProperty("iterations").GetInt32() >= 100_000);
            // The same password under two salts gives two hashes.
            Assert.NotEqual(accounts[0].GetProperty("hash").GetString(), accounts[1].GetProperty("hash").GetString());
            Assert.Equal(PasswordCheck.Ok, store.CheckPassword("DEMO", "secret-demo", out var info));
            Assert.Equal("demo", info!.Name);
            Assert.Equal(PasswordCheck.WrongPassword, store.CheckPassword("demo", "Secret-demo", out _));
            Assert.Equal(PasswordCheck.UnknownUser, store.CheckPassword("nobody", "x", out _));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Balances_and_flags_survive_a_restart_and_no_temporary_file_is_left()
    {
        string dir = TempDir();
        try
        {
            var store = HallAccounts.Open(dir, 0, "demo", "pw-demo", 1000, out _);
            Assert.True(store.TryDebit("demo", 300, out int left));
            Assert.Equal(700, left);
            Assert.False(store.TryDebit("demo", 701, out left));
            Assert.Equal(700, left);
            Assert.False(store.TryDebit("demo", -5, out _));
            Assert.Equal(750, store.Credit("demo", 50));
            Assert.Equal(int.MaxValue, store.Credit("demo", int.MaxValue));
            store.SetBalance("demo", 750);
            store.SetBlocked("demo", true);

            var again = HallAccounts.Open(dir, 0, "demo", "other", 5, out bool created);
            Assert.False(created);
            Assert.Equal(new AccountInfo("demo", 750, true), again.Find("demo"));
            Assert.Equal(PasswordCheck.Ok, again.CheckPassword("demo", "pw-demo", out _));
            Assert.Equal(["accounts.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"accounts\":[{\"name\":\"a\",\"salt\":null,\"hash\":\"x\",\"iterations\":100000,\"balance\":1}]}")]
    [InlineData("{\"version\":1,\"accounts\":[{\"name\":\"a\",\"salt\":\"AA==\",\"hash\":\"AA==\",\"iterations\":100000,\"balance\":-4}]}")]
    public async Task A_damaged_accounts_file_stops_the_start_and_is_left_as_it_was(string content)
    {
        string dir = TempDir();
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, HallAccounts.FileName);
        await File.WriteAllTextAsync(path, content);
        try
        {
            var hall = new HallServer(new HallOptions { Port = 0, DataDirectory = dir });
            var e = await Assert.ThrowsAsync<InvalidDataException>(() => hall.StartAsync());
            Assert.Contains(path, e.Message);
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
            Assert.True(game.Host.Wallet.TryDebit(player.Name, 250, out int balance));
            game.Host.PublishBalance(player);
            var update = c.WaitFor(ServerEventType.UserVariablesUpdate);
            Assert.Equal(["balance"], (IReadOnlyList<string>)update.Params["changedVars"]!);
            Assert.Equal(balance.ToString(), c.Client.MySelf!.GetVariable("balance")!.AsText());
            Assert.Equal("demo", c.Client.MySelf.GetVariable("name")!.AsText());
        }
        await hall.StopAsync();
        await using var restarted = await TestHall.StartAsync(dataDirectory: dir);
        Assert.False(restarted.Server.CreatedDemoAccount);
        Assert.Equal(restarted.Server.Options.DemoBalance - 250, restarted.Server.Accounts.GetBalance("demo"));
    }
}
