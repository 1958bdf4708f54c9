/*
 * Holds the messages shown to players as static readonly strings, read when used rather than
 * copied into callers at compile time, which also means they cannot serve as switch labels or
 * attribute arguments.
 */
namespace Corvex;

/// <summary>The fixed texts every screen reads by name. They read exactly as the players have always seen them.</summary>
public static class Constants
{
    public static readonly string BET_NOT_ACCEPTED = "Your bet has been not Accepted";
    public static readonly string BET_NOT_SAVED = "Your bet have not been accepted";
    public static readonly string NOT_ENOUGH_POINTS = "NOT ENOUGH POINTS AND TOP UP YOUR ACCOUNT";
    public static readonly string PASSWORD_CHANGED_MSG = "Your password changed SUCCESSFULLY!";
    public static readonly string PASSWORD_CHANGED_INVALID = "Please check your current password!";
    public static readonly string PASSWORD_CHANGED_CONF_INVALID = "Old and New password are same.";
    /// <summary>
    /// SIGNUP_EMPTY_USERNAME and SIGNUP_EMPTY_EMAIL carry this same text in fields of their own, so
    /// rewording one leaves the other two as they were.
    /// </summary>
    public static readonly string PASSWORD_CHANGED_EMPTY = "All fields are required.";
    public static readonly string PLACE_YOUR_CHIPS = "Place your chips";
    public static readonly string NO_MORE_PLAY = "No More Play";
    public static readonly string SIGNUP_USERNAME_EXISTS = "Username already exists";
    public static readonly string SIGNUP_EMPTY_USERNAME = "All fields are required.";
    public static readonly string SIGNUP_INVALID_DOB = "Enter valid Date of Birth";
    public static readonly string SIGNUP_EMPTY_EMAIL = "All fields are required.";
    public static readonly string SIGNUP_INVALID_EMAIL = "Enter valid mail Id";
    /// <summary>
    /// LoginController puts this in the form's status line before sending the login; a refusal then
    /// overwrites it with the server's message.
    /// </summary>
    public static readonly string SIGNUP_LOGGING_IN = "Logging In.....";
    public static readonly string YOU_WIN = "YOU WIN";
    public static readonly string MAX_LIMIT_REACHED = "Maximum bet limit reached";
    public static readonly string LAST_CHANCE = "Last chance";
}
