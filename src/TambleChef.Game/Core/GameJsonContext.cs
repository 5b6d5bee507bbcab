using System.Text.Json.Serialization;
using TambleChef.Engine.Json;
using TambleChef.Game.Core;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Play.Kit;
using TambleChef.Game.Shop;

[assembly: JsonRecordsContext(typeof(GameJsonContext))]

namespace TambleChef.Game.Core;

/// <summary>
/// The game's records, generated at build time: the built-in and remote records, the save and the files kept beside
/// it, and the lines sent to the services. <see cref="JsonRecords"/> uses it for them.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
// Read at start
[JsonSerializable(typeof(Packs))]
[JsonSerializable(typeof(KitchenFile))]
[JsonSerializable(typeof(TutorialVariantFile))]
[JsonSerializable(typeof(AdsDataCollection))]
[JsonSerializable(typeof(AdsCampaignCollection))]
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(PurchaseLedger.LedgerRecord))]
[JsonSerializable(typeof(ScreenDataTracking))]
// Configuration records, built in or remote
[JsonSerializable(typeof(RestaurantData))]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(ItemsData))]
[JsonSerializable(typeof(PlayerClassifyData))]
[JsonSerializable(typeof(ExtraJobData))]
[JsonSerializable(typeof(FreeBoostLevelData))]
[JsonSerializable(typeof(DeviceIdData))]
[JsonSerializable(typeof(VersionApp))]
[JsonSerializable(typeof(AchivementDataDefaults))]
[JsonSerializable(typeof(DailyRewardObjects))]
[JsonSerializable(typeof(PictureTable.Record), TypeInfoPropertyName = "PictureTableRecord")]
[JsonSerializable(typeof(SoundTable.Record), TypeInfoPropertyName = "SoundTableRecord")]
// The cloud copy and the services' lines
[JsonSerializable(typeof(DatabaseClient))]
[JsonSerializable(typeof(SaveKeys))]
[JsonSerializable(typeof(CloudAgreedCopy))]
[JsonSerializable(typeof(LevelTracking))]
[JsonSerializable(typeof(IapTracking))]
[JsonSerializable(typeof(GiftCodeChecking))]
[JsonSerializable(typeof(GiftCodeRespone))]
[JsonSerializable(typeof(AdsCampaignStatus))]
// Quests kept in files of their own
[JsonSerializable(typeof(CoinQuest))]
[JsonSerializable(typeof(CommonQuest))]
[JsonSerializable(typeof(ItemQuest))]
[JsonSerializable(typeof(LevelQuest))]
[JsonSerializable(typeof(UpgradeQuest))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
