/*
 * Walks the whole set on each request, so showing one panel and hiding the rest happen in a single
 * pass; NPCShop calls it with its panelName.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>Shows the one panel of a set whose name is asked for and hides the others.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PanelManager : Behaviour
{
    public SceneObject[] panels = [];

    public void ActivatePanel(string panelName)
    {
        foreach (var panel in panels)
        {
            if (!panel.IsAlive())
            {
                continue;
            }

            // The comparison is case-sensitive: "Shop" does not open "shop". Panels that share the
            // requested name all open.
            if (string.Equals(panel.Name, panelName, StringComparison.Ordinal))
            {
                panel.SetActive(true);
                Log.Info($"Mengaktifkan panel: {panelName}");
            }
            else
            {
                panel.SetActive(false);
            }
        }
    }
}
