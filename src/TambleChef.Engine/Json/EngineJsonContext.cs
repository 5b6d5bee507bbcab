using System.Text.Json.Serialization;
using TambleChef.Engine.Ports.Local;

namespace TambleChef.Engine.Json;

/// <summary>The engine's own records, generated at build time: the ports' files and lines.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(JsonPreferences.PreferenceFile))]
[JsonSerializable(typeof(JsonLinesAnalytics.Line), TypeInfoPropertyName = "AnalyticsLine")]
[JsonSerializable(typeof(JsonLinesAttribution.Line), TypeInfoPropertyName = "AttributionLine")]
[JsonSerializable(typeof(LocalAuth.Session), TypeInfoPropertyName = "LocalAuthSession")]
[JsonSerializable(typeof(LocalSocialLogin.Session), TypeInfoPropertyName = "SocialLoginSession")]
[JsonSerializable(typeof(HttpIdentityAuth.Session), TypeInfoPropertyName = "IdentitySession")]
[JsonSerializable(typeof(HttpIdentityAuth.PasswordRequest))]
[JsonSerializable(typeof(HttpIdentityAuth.PasswordAnswer))]
[JsonSerializable(typeof(HttpIdentityAuth.RefreshAnswer))]
[JsonSerializable(typeof(ScriptedStore.ScriptedReceipt))]
[JsonSerializable(typeof(ScriptedStore.PendingFile))]
internal sealed partial class EngineJsonContext : JsonSerializerContext
{
    /// <summary>What every start writes: the preferences and the analytics lines.</summary>
    public static readonly Type[] StartRecords = [typeof(JsonPreferences.PreferenceFile), typeof(JsonLinesAnalytics.Line)];
}
