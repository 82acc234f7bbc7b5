using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The JSON handling of every record the game saves, generated at build time so the first save or load pays no
/// reflection. Only what is stored whole under a key is listed; what those records hold is generated with them.
/// The save store's options (escaping, field rules, depth) still apply: this only supplies the metadata.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(UserData))]
[JsonSerializable(typeof(SettingData))]
[JsonSerializable(typeof(SensitiveData))]
[JsonSerializable(typeof(LogData))]
[JsonSerializable(typeof(GoogleAdsTaichiData))]
[JsonSerializable(typeof(DiagonalModeData))]
[JsonSerializable(typeof(List<TaskSt>))]
[JsonSerializable(typeof(Dictionary<int, bool>))]
[JsonSerializable(typeof(List<ABTestParam>))]
[JsonSerializable(typeof(PendingGrants))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
internal sealed partial class SaveRecordsJson : JsonSerializerContext
{
    // Before any code of the game runs, so no save is ever read without it (tests included).
    [ModuleInitializer]
    internal static void Register() => SaveJson.UseGenerated(static () => Default);
}
