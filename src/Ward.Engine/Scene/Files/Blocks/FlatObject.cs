using System.Text.Json;

namespace Ward.Engine.Scene.Files.Blocks;

/// <summary>One object of a scene after its blocks were placed: its JSON as a plain object, and where that came from.</summary>
internal sealed record FlatObject(JsonElement Json, ObjectSource Source);
