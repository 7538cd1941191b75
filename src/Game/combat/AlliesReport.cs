/*
 * Builds one JSON section from the upgrade records and the live scene objects together. A soldier
 * or pet counts as owned only when its record is above level 0 and its object is active, and the
 * soldier's details fall back to null or 0 otherwise. Villagers are counted by scanning the scene.
 */
using System.Text.Json.Nodes;
using Deadstack.Engine;
using Deadstack.Game.App;
using Deadstack.Game.Progression;

namespace Deadstack.Game.Combat;

/// <summary>The friends' section of the --dump-state snapshot: the soldier, the pet and the villagers.</summary>
internal static class AlliesReport
{
    [StateSection("allies")]
    static JsonNode? Allies()
    {
        if (!Runtime.HasCurrent) return null;
        var ui = UIActor.Instance;
        var upgrades = UpgradeManager.Instance;
        // An empty upgrade list ends the section here, before any record is looked up by name.
        if (ui is null || !EngineObject.Exists(upgrades) || upgrades!.UpgradeLists.Count == 0) return null;
        var companion = upgrades.Record("Companion");
        var soldier = UpgradeManager.Soldier(ui);
        bool hired = companion.level > 0 && soldier is not null && soldier.gameObject.activeInHierarchy;
        var section = new JsonObject
        {
            ["soldier"] = new JsonObject
            {
                ["hired"] = hired,
                ["level"] = companion.level,
                ["process"] = companion.process,
                ["weapon"] = hired ? soldier!.myWeapon?.name : null,
                ["position"] = hired ? Position(soldier!.transform.position) : null,
                ["heads"] = hired ? soldier!.CarriedCount : 0,
                ["capacity"] = hired ? soldier!.maxStackCount : 0,
            },
        };
        var pet = UpgradeManager.Pet(ui);
        bool bought = upgrades.Record("Pet").level > 0 && pet is not null && pet.gameObject.activeInHierarchy;
        section["pet"] = new JsonObject
        {
            ["bought"] = bought,
            ["position"] = bought ? Position(pet!.transform.position) : null,
            ["stackBoost"] = pet?.player?.stackBoost ?? 0f,
        };
        int penned = 0, rescued = 0, home = 0, strolling = 0;
        // Inactive villagers must be included, because the home count below looks for switched-off
        // objects.
        foreach (var c in EngineObject.FindObjectsOfType<Companion>(includeInactive: true))
        {
            if (c.fence is not null)
            {
                if (!c.go) penned++;
                else rescued++;
                // Home is a subset of rescued, so the two must not be added: three fenced
                // villagers, one still waiting and one of the other two switched off, give penned
                // 1, rescued 2, home 1.
                if (c.go && !c.gameObject.activeSelf) home++;
            }
            else if (c.go && c.target is null && c.gameObject.activeInHierarchy) strolling++;
        }
        section["villagers"] = new JsonObject { ["rescued"] = rescued, ["home"] = home, ["penned"] = penned, ["strolling"] = strolling };
        return section;
    }

    static JsonArray Position(System.Numerics.Vector3 at) => new(Math.Round(at.X, 3), Math.Round(at.Y, 3), Math.Round(at.Z, 3));
}
