/*
 * Builds the property panel's text and writes it to one label. OnFrame compares the panel's state
 * with that of the frame before and calls Refresh on the change from hidden to shown, so the world
 * is searched once per opening, not once per frame. Refresh reads the houses, the rental manager,
 * the wells and the well ledger afresh and keeps no totals of its own; a purchase made while the
 * panel is open shows at the next Refresh.
 */
using System.Globalization;
using System.Text;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The text of the property panel: the houses bought at their doors, the rental rows and the wells that run.</summary>
public sealed class PropertyList : Behaviour
{
    private readonly StringBuilder _text = new();

    public Label? Text { get; set; }

    /// <summary>The panel whose showing refreshes the list.</summary>
    public SceneObject? Panel { get; set; }

    private bool _wasShown;

    public void Refresh()
    {
        if (!Text.IsAlive())
        {
            return;
        }

        // One builder serves every refresh, so the last text must go first or the new list would
        // follow the old.
        _text.Clear();
        _text.Append("Houses you own:\n");
        var saves = SaveLoadManager.Instance;
        var any = false;
        foreach (var house in World.FindAll<HousePurchase>())
        {
            if (house.hasPurchased)
            {
                _text.Append("  ").Append(house.houseName).Append('\n');
                any = true;
            }
        }

        if (!any)
        {
            _text.Append("  none yet (walk up to a house for sale)\n");
        }

        var rows = HouseManager.Instance;
        if (rows.IsAlive())
        {
            _text.Append(CultureInfo.InvariantCulture, $"Rental houses: {rows.totalHouses} (rent ${rows.CurrentRent} every {rows.rentInterval:0} s)\n");
        }

        var running = 0;
        foreach (var well in World.FindAll<Well>())
        {
            if (well.isPurchased)
            {
                running++;
            }
        }

        _text.Append(CultureInfo.InvariantCulture, $"Wells running: {running}");
        if (WellManager.Instance is { } ledger)
        {
            _text.Append(CultureInfo.InvariantCulture, $" (water income so far ${ledger.totalIncome})");
        }

        if (saves is null)
        {
            _text.Append("\n(no save manager: purchases are not kept)");
        }

        Text.Text = _text.ToString();
    }

    protected override void OnFrame()
    {
        var shown = Panel.IsAlive() && Panel.ActiveInHierarchy;
        if (shown && !_wasShown)
        {
            Refresh();
        }

        // Stored whether shown or not: a close that went unrecorded would keep the next opening
        // from refreshing.
        _wasShown = shown;
    }
}
