/*
 * Declares the records that the JSON data tables deserialize into, and the source-generated
 * context that supplies their type information to TableReader. Members are nullable, so an absent
 * field arrives as null and the table's rules can reject it through a TableSpot. The context's
 * options skip JSON comments and allow trailing commas, but refuse unknown and repeated fields. A
 * new root type needs its own JsonSerializable line on the context.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Deadstack.Game.Content;

// The shape of each data table as it stands in the file. Every value may be missing here: the table's own rules
// say which are needed, so the error names the field. A field the shape lacks is refused when read.

public sealed record AreaFile(string? comment, float? refillSeconds);

public sealed record BoostFile(string? comment, BoostEntry[]? boosts);
/// <summary>
/// The area must equal the name of a zombie area's object in the map, or OffersContent.Build
/// throws.
/// </summary>
public sealed record BoostEntry(string? boostName, float? level, string? area);

public sealed record WeaponFile(string? comment, WeaponEntry[]? weapons);
public sealed record WeaponEntry(string? name, string? kind, float? range, float? coolDown, float[]? damage, float? pellets);

public sealed record EnemyFile(string? comment, EnemyStatsEntry? walker, EnemyStatsEntry? skeleton,
    BodyEntry[]? walkerBodies, BodyEntry[]? skeletonBodies);
public sealed record EnemyStatsEntry(float? maxHealth, float? damage, float? healthBuff, float? damageBuff, float? speed, float? range);
public sealed record BodyEntry(string? name, string? skin, string? shirt, string? trousers, string? build);

public sealed record BossFile(string? comment, BossRiseEntry? perLevel, BossEntry[]? bosses);
public sealed record BossRiseEntry(float? damage, float? health, float? bounty);
public sealed record BossEntry(string? resource, string? name, float? level, float? maxHealth, float? bounty, float? maxCoolDown,
    float? speed, float? scale, string? skin, string? shirt, string? trousers, string? gear, BossSkillEntry[]? skills);
/// <summary>
/// Nested lists show in the errors: with "bosses" as the main list, a bad value at
/// $.bosses[1].skills[0].damage is reported as entry 1: skills entry 0: "damage".
/// </summary>
public sealed record BossSkillEntry(string? skill, float? damage, float? coolDown);

public sealed record SkillFile(string? comment, SkillEntry[]? skills);
public sealed record SkillEntry(string? name, string? icon, string? color, string? look, float? damage, float? cost, float? radius);

public sealed record UpgradeFile(string? comment, PriceRiseEntry? priceRise, UpgradeEntry[]? upgrades);
public sealed record PriceRiseEntry(double? step, double? weapon, double? weaponVideo);
/// <summary>
/// Numbers here are double, which holds whole numbers exactly up to 2^53; a float starts to skip
/// them above 16,777,216.
/// </summary>
public sealed record UpgradeEntry(string? name, double? level, double? cost, bool? open, double? process);

/// <summary>
/// Read as a bare array, so the file's root must be a list, and a "comment" key inside an entry is
/// refused.
/// </summary>
public sealed record CatalogueEntry(string? inappType, string? inappProduct, string? price, string? androidID, string? iosID);

public sealed record CofferFile(string? passPhrase);

public sealed record LanternEventsFile(string?[]? firebaseEvents, LanternEventEntry[]? adjustEvents, LanternEventEntry[]? facebookEvents);
/// <summary>
/// Field names are matched case-sensitively, so the file must write "Name" with a capital; "name"
/// would be refused as unknown.
/// </summary>
public sealed record LanternEventEntry(string? Name, string? eventCodeIOS, string? eventCodeAndroid);

[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AreaFile))]
[JsonSerializable(typeof(BoostFile))]
[JsonSerializable(typeof(WeaponFile))]
[JsonSerializable(typeof(EnemyFile))]
[JsonSerializable(typeof(BossFile))]
[JsonSerializable(typeof(SkillFile))]
[JsonSerializable(typeof(UpgradeFile))]
[JsonSerializable(typeof(CatalogueEntry[]))]
[JsonSerializable(typeof(LanternEventsFile))]
[JsonSerializable(typeof(CofferFile))]
[JsonSerializable(typeof(Dictionary<string, string?>))]
public sealed partial class TableSchemas : JsonSerializerContext;
