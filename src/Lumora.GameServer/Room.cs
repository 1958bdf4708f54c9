namespace Lumora.GameServer;

/// <summary>A room of the zone as the server described it when the client joined it.</summary>
public sealed class Room
{
    public Room(int id, string name, bool isGame)
    {
        Id = id;
        Name = name;
        IsGame = isGame;
    }

    public int Id { get; }
    public string Name { get; }
    public bool IsGame { get; }

    public override string ToString() => $"Room {Id} '{Name}'" + (IsGame ? " (game)" : "");
}
