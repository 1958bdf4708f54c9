namespace Corvex;

/// <summary>The timer and room-id texts the wheel games write the same way.</summary>
public static class RoundTexts
{
    /// <summary>Seconds with at least two digits: 5 gives "05", 120 gives "120".</summary>
    public static string Timer(int seconds) => seconds.ToString("D2");

    /// <summary>
    /// The room-id text: a round number of more than one character gets the game's mark in its middle
    /// (1234 with "LM" gives "12LM34", 12345 gives "12LM345"); a shorter one is followed by the mark ("7LM", "LM").
    /// </summary>
    public static string RoomId(string roundId, string mark)
    {
        roundId ??= "";
        if (roundId.Length > 1)
        {
            int half = roundId.Length / 2;
            return roundId[..half] + mark + roundId[half..];
        }
        return roundId + mark;
    }
}
