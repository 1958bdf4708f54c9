namespace Lumora.Tests.EndToEnd;

/// <summary>
/// The end-to-end window tests share one collection so they run one after another: each runs the whole program
/// with its renderer and its hall, and two at once would slow each other's frames below what clicks need.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EndToEndCollection
{
    public const string Name = "EndToEnd";
}
