using Quorvalen.Engine;

namespace Quorvalen.Game.Match;

public sealed partial class Table
{
    /// <summary>Puts a choose marker on the cell unless it has one.</summary>
    public void PlaceChooseMarker() => chooseGO ??= MakeMarker(GameManager.Instance?.chooseObject);

    /// <summary>Puts a help marker on the cell unless it has one.</summary>
    public void PlaceHelpMarker() => helpGO ??= MakeMarker(GameManager.Instance?.helpObject);

    /// <summary>Puts a right (hit) marker on the cell unless it has one.</summary>
    public void PlaceRightMarker() => rightGO ??= MakeMarker(GameManager.Instance?.rightObject);

    /// <summary>Puts a wrong (miss) marker on the cell unless it has one.</summary>
    public void PlaceWrongMarker() => wrongGo ??= MakeMarker(GameManager.Instance?.wrongObject);

    public void RemoveChooseMarker() => RemoveMarker(ref chooseGO);

    public void RemoveHelpMarker() => RemoveMarker(ref helpGO);

    public void RemoveRightMarker() => RemoveMarker(ref rightGO);

    public void RemoveWrongMarker() => RemoveMarker(ref wrongGo);

    // Markers ride on the cell, so they follow the board wherever the scene moves it.
    private GameObject? MakeMarker(GameObject? template)
    {
        if (template is null)
        {
            Runtime.Log.Warning($"Cell {id}: no marker template in the scene");
            return null;
        }

        return Runtime.Instantiate(template, GameObject.Position, GameObject.Rotation, GameObject);
    }

    private static void RemoveMarker(ref GameObject? marker)
    {
        marker?.Destroy();
        marker = null;
    }
}
