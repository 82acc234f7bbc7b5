using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallyburst;

/// <summary>
/// The level documents' JSON handling, generated at build time: fields by name, enums as numbers, comments and
/// trailing commas allowed. The native build has no reflection-based JSON, and the JIT build skips its first-use cost.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelTemplate))]
[JsonSerializable(typeof(TemplateIndex))]
[JsonSerializable(typeof(ElementTemplateIndex))]
[JsonSerializable(typeof(LevelTemplateKeys))]
internal sealed partial class LevelJson : JsonSerializerContext;
