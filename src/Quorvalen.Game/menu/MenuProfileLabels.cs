using System.Globalization;
using Quorvalen.Engine;

namespace Quorvalen.Game.Menu;

/// <summary>Writes the stored name, rating, record and the last match's change into the menu's labels when the menu opens.</summary>
public sealed class MenuProfileLabels : Component
{
    public UIText? nameText;
    public UIText? eloText;
    public UIText? recordText;
    public UIText? lastResultText;

    protected override void Start()
    {
        var p = PlayerProfile.Of(Runtime);
        if (nameText is not null)
            nameText.Text = p.NamePlayer;
        if (eloText is not null)
            eloText.Text = "ELO: " + Num(p.Elo);
        if (recordText is not null)
            recordText.Text = "W:" + Num(p.Win) + " - L:" + Num(p.Lose);
        if (lastResultText is not null)
        {
            var last = p.ResultEloLastGame;
            lastResultText.Text = last == 0 ? "" : "LAST MATCH: " + (last > 0 ? "+" : "") + Num(last);
        }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
