namespace Corvex;

// The plain round records the server link, the shell, the information panels and the games hand to one
// another. They carry data only; whoever creates one owns it.

/// <summary>One past round of the player, as the information panels list it.</summary>
public class GameHistory
{
    public int playedChips;
    public int winChips;
    public bool claimed;
    public int ticketId;
    public List<Bets> BetS = new();
    public List<Bets> BetD = new();
    public List<Bets> BetT = new();
    public List<GroupBets> groupBets = new();
    public string gameId = "";
    public string luckyNo = "";
    public int bonusSpinVal;
    public string DrawTime = "";
    public string ticketTime = "";
    public bool cancelled;

    /// <summary>Summary form: the bet lists start empty.</summary>
    public GameHistory(int playedChips, int winChips, string gameId, int bonusSpinVal, string luckyNo)
    {
        this.playedChips = playedChips;
        this.winChips = winChips;
        this.gameId = gameId;
        this.bonusSpinVal = bonusSpinVal;
        this.luckyNo = luckyNo;
    }

    /// <summary>Summary form with the round's bet lists, which replace the empty ones.</summary>
    public GameHistory(int playedChips, int winChips, string gameId, int bonusSpinVal, string luckyNo,
        List<Bets> betS, List<Bets> betD, List<Bets> betT, List<GroupBets> groupBets)
        : this(playedChips, winChips, gameId, bonusSpinVal, luckyNo)
    {
        BetS = betS;
        BetD = betD;
        BetT = betT;
        this.groupBets = groupBets;
    }

    /// <summary>Every field at once.</summary>
    public GameHistory(string gameId, int playedChips, int winChips, bool claimed, int ticketId,
        List<Bets> betS, List<Bets> betD, List<Bets> betT, List<GroupBets> groupBets, string luckyNo,
        int bonusSpinVal, string drawTime, string ticketTime, bool cancelled)
    {
        this.gameId = gameId;
        this.playedChips = playedChips;
        this.winChips = winChips;
        this.claimed = claimed;
        this.ticketId = ticketId;
        BetS = betS;
        BetD = betD;
        BetT = betT;
        this.groupBets = groupBets;
        this.luckyNo = luckyNo;
        this.bonusSpinVal = bonusSpinVal;
        DrawTime = drawTime;
        this.ticketTime = ticketTime;
        this.cancelled = cancelled;
    }
}

/// <summary>One seat bet of a past round.</summary>
public class Bets
{
    public string seatNo;
    public int chips;
    public int prize;

    public Bets(string seatNo, int chips, int prize)
    {
        this.seatNo = seatNo;
        this.chips = chips;
        this.prize = prize;
    }
}

/// <summary>One group bet of a past round.</summary>
public class GroupBets
{
    public string groupID;
    public string seatNo;
    public int chips;
    public double prize;

    public GroupBets(string groupID, string seatNo, int chips, double prize)
    {
        this.groupID = groupID;
        this.seatNo = seatNo;
        this.chips = chips;
        this.prize = prize;
    }
}

/// <summary>One drawn result in a result list.</summary>
public class ResultHistory
{
    public string date = "";
    public string result = "";
    public string bonusValue = "";

    public ResultHistory(string date, string result, string bonusValue)
    {
        this.date = date;
        this.result = result;
        this.bonusValue = bonusValue;
    }

    public ResultHistory(string date, string result)
    {
        this.date = date;
        this.result = result;
    }
}

/// <summary>One past draw as the server lists it; the games show these as their history strip.</summary>
public class SpinHistory
{
    public string luckyNo;
    /// <summary>The server's draw lists carry no time, so this stays empty.</summary>
    public string drawTime = "";
    public int bonusSpin;

    public SpinHistory(string luckyNo, int bonusSpin)
    {
        this.luckyNo = luckyNo;
        this.bonusSpin = bonusSpin;
    }
}

/// <summary>The wins of one draw, in points.</summary>
public class TotalWinAmount
{
    public int singleWin;
    public int doubleWin;
    public int tripleWin;
    public int andarWin;
    public int baharWin;
}

/// <summary>A day-report line.</summary>
public class GameSummaryC
{
    public string gameName;
    public string deviceType;
    public int playedChips;
    public int winChips;
    public bool claimed;
    public int ticketId;
    public List<Bets> BetS;
    public List<Bets> BetD;
    public List<Bets> BetT;
    public string gameId;
    public string luckyNo;
    public int bonusSpinVal;
    public string DrawTime;
    public string ticketTime;
    public bool cancelled;
    public double stockzPoint;

    public GameSummaryC(string gameName, string deviceType, string gameId, int playedChips, int winChips,
        bool claimed, int ticketId, List<Bets> betS, List<Bets> betD, List<Bets> betT, string luckyNo,
        int bonusSpinVal, string drawTime, string ticketTime, bool cancelled, double stockzPoint)
    {
        this.gameName = gameName;
        this.deviceType = deviceType;
        this.gameId = gameId;
        this.playedChips = playedChips;
        this.winChips = winChips;
        this.claimed = claimed;
        this.ticketId = ticketId;
        BetS = betS;
        BetD = betD;
        BetT = betT;
        this.luckyNo = luckyNo;
        this.bonusSpinVal = bonusSpinVal;
        DrawTime = drawTime;
        this.ticketTime = ticketTime;
        this.cancelled = cancelled;
        this.stockzPoint = stockzPoint;
    }
}

/// <summary>One pay-slip line: chips on a seat and what they would win.</summary>
public class PayslipSlot
{
    public string seat;
    public int chip;
    public int winPrize;

    public PayslipSlot(string seat, int chip, int winPrize)
    {
        this.seat = seat;
        this.chip = chip;
        this.winPrize = winPrize;
    }
}
