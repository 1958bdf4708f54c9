using Lumora.Engine.Rendering;

namespace Corvex;

/// <summary>The scene record of one horse: its name, shown number, badge, finish picture and photo.</summary>
public sealed class HorseData
{
    public string name = "";

    /// <summary>The horse's number as the previous-winner panel and the win dialog's badge show it.</summary>
    public int index;

    public Sprite? badgeBG;
    public Sprite? finishSprite;
    public Sprite? horsePhoto;
}

/// <summary>One horse's distance to the finish line in one frame of the race.</summary>
public sealed record HorsePos(Horse Horse, float Distance);
