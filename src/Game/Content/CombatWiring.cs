/*
 * Joins the gorillas' fight components to interface objects and bosses that must already exist
 * when Wire is called. Wire creates the two footstep sources, then hands each lock-on, roar and
 * refill component its references, and last fills every gorilla's enemy slots. It only stores
 * references, so the HUD, panels, stage and gorilla sets must be complete first.
 */
using Silverback.Game.Combat;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using static Silverback.Game.Content.SceneKit;

namespace Silverback.Game.Content;

/// <summary>After the whole interface exists: the lists and panels the gorillas' fight parts reach, and the bosses they provoke.</summary>
internal static class CombatWiring
{
    public static void Wire(Runtime rt, GamePlayManager gpm, StageManager sm, GorillaSet gorillas, StageSet stages, Hud hud, Panels panels)
    {
        var steps = new GameObject(rt, "Footsteps");
        gpm.footsteps = Source(steps, Sounds.Footsteps, loop: true, volume: 0.55f);
        gpm.footstepsSprint = Source(steps, Sounds.FootstepsSprint, loop: true, volume: 0.6f);

        // A copy, so the additions below leave the HUD's own list as it was.
        var goneForGood = new List<GameObject>(hud.GoneAfterFirstDash);
        // Without any BG entry, both the sprint hint and its place in the list are skipped.
        if (sm.BG.Length > 0)
        {
            goneForGood.Add(sm.BG[0]);
            HudBuilder.SprintHint(sm.BG[0], gpm.runBtnCircle);
        }
        goneForGood.Add(hud.LockOnTip);
        foreach (var lockOn in gorillas.LockOns)
        {
            lockOn.hideControlls.AddRange(hud.HideDuringAttack);
            lockOn.controls.AddRange(goneForGood);
        }
        foreach (var sa in gpm.SAA) sa.roarButton = sm.obj[3].GetComponent<Button>();
        foreach (var refill in gorillas.Refills)
        {
            refill.NotEnough = panels.NotEnough;
            refill.Fail_Panel = gpm.Fail_Panel;
            refill.MapCanvas = gpm.MapCanvas;
            refill.Block = gpm.Block;
            refill.UI = gpm.UI;
            refill.WayPoint = gpm.WayPointCanvas;
            refill.FailSound = gpm.FailSound;
        }
        var provocable = stages.Bosses;
        for (int k = 0; k < gorillas.Gorillas.Length; k++)
        {
            var my = gorillas.Gorillas[k].GetComponent<MyPlayer>()!;
            // Stops at the shorter of the two: with two bosses only enemy[0] and enemy[1] are
            // written, and further slots keep their value.
            for (int n = 0; n < MyPlayer.Slots && n < provocable.Length; n++) my.enemy[n] = provocable[n];
        }
    }
}
