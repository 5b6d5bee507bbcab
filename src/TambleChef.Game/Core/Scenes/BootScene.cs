using TambleChef.Engine.Audio;
using TambleChef.Engine.Objects;
using TambleChef.Engine.Scenes;
using TambleChef.Game.LiveOps;
using TambleChef.Game.Shop;
using TambleChef.Game.Tutorials;

namespace TambleChef.Game.Core.Scenes;

/// <summary>The first scene: one object per long-lived service. Each service keeps itself across loads.</summary>
public static class BootScene
{
    public static void Build(Scene scene, ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _ = scene;

        // The built-in texts first: any service may look one up while it starts.
        LocalizationTables.Load(GamePorts.Localization, GamePorts.Resources, Menus.LanguagesPanel.Languages);

        // The bus first: services that subscribe while they start find it registered.
        new GameObject(nameof(MessageManager)).AddComponent<MessageManager>();
        new GameObject(nameof(UIController)).AddComponent<UIController>();
        new GameObject(nameof(SceneController)).AddComponent<SceneController>();

        var audio = new GameObject(nameof(AudioController));
        var controller = audio.AddComponent<AudioController>();
        controller.musicSource = new GameObject("Music", audio.Transform).AddComponent<AudioSource>();
        controller.musicSource.Loop = true;
        controller.sfxSource = new GameObject("Sfx", audio.Transform).AddComponent<AudioSource>();
        controller.sfxCoookingWarning = new AudioClip("sfx_cooking_warning", 0.6f);

        var api = new GameObject(nameof(APIController)).AddComponent<APIController>();
        api.baseUrl = settings.LoggingBaseUrl;
        api.appKey = settings.ApplicationKey;
        new GameObject(nameof(AppFlyerController)).AddComponent<AppFlyerController>().devKey = settings.AttributionDevKey;

        new GameObject(nameof(FirebaseServiceController)).AddComponent<FirebaseServiceController>();
        // The Apple sign-in first: the cloud-save controller takes it from their shared object when it wakes.
        var cloud = new GameObject(nameof(DatabaseController));
        cloud.AddComponent<AppleSignInController>();
        var database = cloud.AddComponent<DatabaseController>();
        database.loadingPanel = SignInViews.LoadingOverlayTemplate();
        database.accountAlert = SignInViews.AccountAlertTemplate();
        database.cloudPausedPanel = SignInViews.CloudPausedTemplate();

        var data = new GameObject(nameof(DataController));
        data.AddComponent<DataController>();
        data.AddComponent<PushNotification>();

        new GameObject(nameof(LevelDataController)).AddComponent<LevelDataController>();
        new GameObject(nameof(PlayerClassifyController)).AddComponent<PlayerClassifyController>();
        new GameObject(nameof(AdsController)).AddComponent<AdsController>();
        new GameObject(nameof(IronsourceAdsController)).AddComponent<IronsourceAdsController>().appKey = settings.AdMediationAppKey;

        // The house ads must be reachable whenever an ad is asked for, so they stay for the run too.
        var houseAds = new GameObject(nameof(KobAdsController));
        var kob = houseAds.AddComponent<KobAdsController>();
        kob.appKey = settings.ApplicationKey;
        kob.baseUrl = settings.CrossPromotionBaseUrl;
        KobAdsTemplates.Attach(kob);
        GameObject.DontDestroyOnLoad(houseAds);
        new GameObject(nameof(EventManager)).AddComponent<EventManager>().createEvents = TutorialEvents.Create;
        new GameObject(nameof(EventDataController)).AddComponent<EventDataController>();
        new GameObject(nameof(QuestController)).AddComponent<QuestController>();
        new GameObject(nameof(AchivementController)).AddComponent<AchivementController>();

        // The player's chosen language, before any text is looked up.
        Menus.LanguagesPanel.RestoreLanguage();

        // Purchases can complete before the data is ready at any time of the run, so the processor stays.
        var purchases = new GameObject(nameof(IAPSilentProcesser));
        purchases.AddComponent<IAPSilentProcesser>();
        GameObject.DontDestroyOnLoad(purchases);
        Shop.Scenes.ShopKit.PurchaseOverlay();
    }
}
