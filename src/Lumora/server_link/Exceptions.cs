namespace Corvex;

/// <summary>A bet the balance does not cover.</summary>
public class NotEnoughCoinsException : Exception
{
}

/// <summary>A bet that would take a seat (or card cell) past its limit.</summary>
public class MaxLimitReachedException : Exception
{
}
