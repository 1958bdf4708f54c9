using Lumora.Engine.Rendering;
using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>The live board of the race: one row per rank, row 0 the leader, marking the player's horses.</summary>
public class ResultBoard_RK : Component
{
    public ResultBoardObj[] resultObjs = [];
    public Sprite? normalSprite, winnerSprite, losserSprite, normalBadgeSprite;

    /// <summary>The row of <paramref name="rank"/> shows the horse of <paramref name="entry"/>.</summary>
    public void UpdateResultData(HorsePos entry, int rank)
    {
        if ((uint)rank >= (uint)resultObjs.Length) return;
        var horse = entry.Horse;
        var background = horse.totalBetAmount <= 0 ? normalSprite : rank == 0 ? winnerSprite : losserSprite;
        resultObjs[rank].UpdateData(background, horse.horseData?.badgeBG, rank, horse.horseData?.name ?? "",
            Horse.ShownNumber(horse.horseIndex), horse.totalBetAmount);
    }

    public void Reset()
    {
        foreach (var row in resultObjs) row.Reset(normalSprite, normalBadgeSprite);
    }
}
