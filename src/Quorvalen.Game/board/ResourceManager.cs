using Quorvalen.Engine;

namespace Quorvalen.Game.Board;

/// <summary>The piece catalogue of the match scene: square sprites by colour id and piece templates by size.</summary>
public sealed class ResourceManager : Component
{
    /// <summary>Square sprites indexed by colour id; at least six.</summary>
    public List<Sprite> listBlockSprite = [];

    public List<GameObject> listBlock2 = [];
    public List<GameObject> listBlock3 = [];
    public List<GameObject> listBlock4 = [];
    public List<GameObject> listBlock5 = [];
    public List<GameObject> listBlock6 = [];

    protected override void Awake() => Runtime.Instances.Set(this);
}
