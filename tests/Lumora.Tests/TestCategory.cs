namespace Lumora.Tests;

/// <summary>
/// The trait that sets a test class apart from the quick loop: <see cref="Window"/> runs the real program (its
/// window under Xvfb, or its renderer off screen), which takes tens of seconds and most of the machine. The quick
/// loop is <c>--filter "Category!=Window"</c>; the CI runs all.
/// </summary>
public static class TestCategory
{
    public const string Key = "Category";

    public const string Window = "Window";
}
