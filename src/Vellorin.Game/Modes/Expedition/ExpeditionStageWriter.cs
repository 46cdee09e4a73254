/*
 * Turns a stage into indented JSON: a root object with one "stage" object, holding the stage's own
 * fields, the player and then the tiles. The player and the leaders on tiles go through the same
 * method, so both have one shape. Heroes, units, loots and loot packs are written as ids only. All
 * methods share one forward-only writer, so the order of calls is the order of the text and every
 * start call needs its matching end.
 */
using System.Text;
using System.Text.Json;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Writes a stage in the format <see cref="ExpeditionDataLoader"/> reads (the editor's save).</summary>
public static class ExpeditionStageWriter
{
    public static string Write(ExpeditionStageData stage)
    {
        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes its buffer into the stream;
        // reading the stream any earlier could give cut-off text.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("stage");
            w.WriteString("id", stage.id);
            w.WriteString("name", stage.name);
            w.WriteString("nameString", stage.nameString.ToString());
            w.WriteNumber("order", stage.order);
            Position(w, "playerStartPosition", stage.playerStartPosition);
            w.WritePropertyName("player");
            Leader(w, stage.player);
            w.WriteStartArray("tiles");
            foreach (ExpeditionStageTileData tile in stage.tiles)
            {
                w.WriteStartObject();
                Position(w, "position", tile.position);
                // A leader without a hero does not count as one, so its tile is written with a
                // position alone.
                if (tile.IsLeader())
                {
                    w.WritePropertyName("leader");
                    Leader(w, tile.leader!);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void Position(Utf8JsonWriter w, string name, BoardPosition p)
    {
        // A position is an array with x first: x = 2 and y = 5 give [2, 5].
        w.WriteStartArray(name);
        w.WriteNumberValue(p.x);
        w.WriteNumberValue(p.y);
        w.WriteEndArray();
    }

    private static void Leader(Utf8JsonWriter w, ExpeditionLeaderData leader)
    {
        w.WriteStartObject();
        // The player is written without the hero check that tiles get, so a missing hero is
        // possible here and becomes an empty id.
        w.WriteString("hero", leader.heroData?.heroId ?? string.Empty);
        // Every faction but Ally is written as "Enemy".
        w.WriteString("faction", leader.faction == Factions.Ally ? "Ally" : "Enemy");
        w.WriteNumber("health", leader.health);
        w.WriteNumber("speed", leader.speed);
        w.WriteNumber("recruitPoints", leader.recruitPoints);
        w.WriteNumber("lives", leader.lives);
        w.WriteStartArray("battalion");
        foreach (BattalionUnitData unit in leader.battalion.units)
        {
            w.WriteStartObject();
            w.WriteString("unit", unit.unitData.unitId);
            w.WriteNumber("level", unit.level);
            // Zero modifiers are left out, so a plain unit has just its id, level and weight.
            if (unit.attackModifier != 0) w.WriteNumber("attackModifier", unit.attackModifier);
            if (unit.healthModifier != 0) w.WriteNumber("healthModifier", unit.healthModifier);
            w.WriteNumber("weight", unit.weight);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (leader.loots.Count > 0)
        {
            w.WriteStartArray("loots");
            foreach (LootData loot in leader.loots) w.WriteStringValue(loot.id);
            w.WriteEndArray();
        }
        if (leader.lootPack is not null) w.WriteString("lootPack", leader.lootPack.id);
        w.WriteEndObject();
    }
}
