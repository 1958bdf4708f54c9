using Lumora.Engine.Scene;

namespace Corvex;

/// <summary>Marks the retry panel; the server link and the teardowns show and hide it.</summary>
public class RetryConnection : Component
{
}
