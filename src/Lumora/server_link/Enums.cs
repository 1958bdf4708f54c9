namespace Corvex;

/// <summary>Where a game's round stands. Bets are taken only in <see cref="COUNTDOWN"/> and <see cref="LAST_WARNING"/>.</summary>
public enum GameState
{
    INITIATED = 0,
    COUNTDOWN = 1,
    WAITING_TO_END_TIME = 2,
    SPINNING = 3,
    SHOWING_RESULT = 4,
    STOP_BETTING = 5,
    STOP_COUNTDOWN = 6,
    LAST_WARNING = 7,
}

/// <summary>The action buttons a game can switch on or off.</summary>
public enum ButtonType
{
    CLEAR = 0,
    INFO = 1,
    REPEAT = 2,
    DOUBLE = 3,
    REMOVE = 4,
    ODDS = 5,
    EVENS = 6,
}

/// <summary>How the horse-race timer text is written.</summary>
public enum TimeFormat
{
    SEC = 0,
    MIN_SEC = 1,
}

/// <summary>The power-spin multipliers; the value itself travels as a plain int.</summary>
public enum PowerSpinType
{
    N = 0,
    TWOX = 1,
    THREE_X = 2,
    FOUR_X = 3,
    FIVE_X = 4,
    NONE = 5,
}

/// <summary>How far a random-bet generation got before the balance ran out.</summary>
public enum RandomBet
{
    FULL = 0,
    PARTIAL = 1,
    NONE = 2,
}
