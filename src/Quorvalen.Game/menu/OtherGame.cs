using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>One of the maker's other games: title, package identifier and the look of its cover.</summary>
public sealed record OtherGame(string Title, string PackageId, Color4 Top, Color4 Bottom, Color4 Mark, SpriteShape Emblem, SpritePattern Pattern);
