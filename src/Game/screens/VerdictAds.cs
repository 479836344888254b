using System.Globalization;
using Engine.Scene;
using Game.Content;
using Game.Core;

namespace Game.Screens;

/// <summary>What the clear and the miss screen do alike on entry: count towards the next trap and show a trap, a rectangle or the banner.</summary>
internal static class VerdictAds
{
    /// <summary>Sets <paramref name="isTrap"/> when a trap was scheduled on <paramref name="host"/>.</summary>
    public static void OnEntry(GameManager gm, Component host, Node? adFrame, ref bool isTrap)
    {
        // A due trap shows nothing on entry, also when traps are off.
        if (gm.CountTrap(host, out bool scheduled))
        {
            if (scheduled) isTrap = true;
            return;
        }
        if (RemoteDataManager.GetStatus()?.RectangleOn == 1)
        {
            adFrame?.SetActive(true);
            gm.ShowRectangle();
            return;
        }
        adFrame?.SetActive(false);
        gm.ShowBanner();
    }

    /// <summary>Cancels a trap still to come on <paramref name="host"/> and takes down one that is up.</summary>
    public static void DropTrap(Component host, Node? trapBg)
    {
        host.CancelInvoke("ShowTrap");
        if (trapBg is not { ActiveSelf: true }) return;
        trapBg.SetActive(false);
        GameManager.Instance?.HideTrapRectangle();
    }

    /// <summary>"Clear_" / "Miss_" + the case's number and the question's number, both from 1.</summary>
    public static string EventName(string prefix, GameManager gm)
    {
        int stage = int.TryParse(gm.SelectStageName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : gm.SelectStageNumber;
        return prefix + (stage + 1).ToString(CultureInfo.InvariantCulture) + "_" + (gm.CurrentSection + 1).ToString(CultureInfo.InvariantCulture);
    }
}
