/*
 * Checks the commands that Protocol builds, without a server. Shape flattens an object to one
 * string, so a single comparison catches a missing, extra, moved or retyped key. The first test
 * applies it to a table of whole commands, the second to the elements inside the "bets" array, and
 * both then read selected values.
 */
using Corvex;
using Lumora.GameServer;

namespace Lumora.Tests.Shell;

/// <summary>The commands the app sends, key by key in the order the server reads them.</summary>
public sealed class ProtocolTests
{
    /// <summary>
    /// A seat bet gives "seat:Text,bet:Int", and an object without keys gives an empty string.
    /// </summary>
    private static string Shape(KvObject o) => string.Join(",", o.Keys.Select(k => k + ":" + o.GetKvType(k)));

    [Fact]
    public void Each_command_carries_its_keys_in_order_with_their_types()
    {
        var cases = new (KvObject Command, string Shape)[]
        {
            (Protocol.SpawnMe(), "cmd:UtfString"),
            (Protocol.Reconnect(), "cmd:UtfString"),
            (Protocol.CloseGame(), "cmd:UtfString"),
            (Protocol.PasswordChange("new", "cur"), "new_password:Text,cur_password:Text,cmd:UtfString"),
            (Protocol.JoinRoom("LM1", "1.0"), "room_name:Text,game_version:Text,game_type:Text"),
            (Protocol.Dummy(), ""),
            (Protocol.LoginParameters("1.0", "0123456789abcdef"), "game_version:Text,mac_address:Text,device_type:Text"),
            (Protocol.BetSeats(Array.Empty<KeyValuePair<string, int>>()), "bets:Array,cmd:UtfString"),
        };
        foreach (var (command, shape) in cases) Assert.Equal(shape, Shape(command));
        // Shape sees keys and types only, so fixed values need their own checks.
        Assert.Equal("spawnMe", Protocol.SpawnMe().GetUtfString("cmd"));
        Assert.Equal("M", Protocol.JoinRoom("LM1", "1.0").GetText("game_type"));
        Assert.Equal(0, Protocol.BetSeats(Array.Empty<KeyValuePair<string, int>>()).GetKvArray("bets").Count);
    }

    [Fact]
    public void Bets_go_out_in_book_order_in_the_seat_form_and_one_cell_per_group_in_the_group_form()
    {
        // Sorted as text these keys would come out as 123, 42, 7, so the expected list also rules
        // out such a sort.
        var book = new Dictionary<string, int> { ["7"] = 10, ["42"] = 20, ["123"] = 5 };
        var seats = Protocol.BetSeats(book).GetKvArray("bets");
        Assert.Equal(new[] { ("7", 10), ("42", 20), ("123", 5) },
            Enumerable.Range(0, seats.Count).Select(i => (seats.GetKvObject(i).GetText("seat"), seats.GetKvObject(i).GetInt("bet"))));
        Assert.Equal("seat:Text,bet:Int", Shape(seats.GetKvObject(0)));

        var cells = Protocol.BetGroups(new Dictionary<string, int> { ["01"] = 30, ["23"] = 40 }).GetKvArray("bets");
        Assert.Equal(2, cells.Count);
        for (int i = 0; i < 2; i++)
        {
            var cell = cells.GetKvObject(i);
            Assert.Equal("group_id:Text,seats:Array,bet:Int", Shape(cell));
            Assert.Equal("GRP1", cell.GetText("group_id"));
            // Each entry becomes its own cell with a single seat, so the 40 on "23" stays apart
            // from the 30 on "01".
            Assert.Equal(1, cell.GetKvArray("seats").Count);
        }
        Assert.Equal("23", cells.GetKvObject(1).GetKvArray("seats").GetKvObject(0).GetText("seat"));
        Assert.Equal(40, cells.GetKvObject(1).GetInt("bet"));
    }
}
