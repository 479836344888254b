/*
 * Holds the generated JSON reading of the game's records against reflection. A walk from the root
 * records collects the types to compare, then the member lists and the results of reading the
 * shipped files must agree. The two option sets differ only in their resolver, so a difference
 * points at the generated code.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Desktop.Tests.Window;
using Game.Content;
using Game.Core;

namespace Desktop.Tests;

public sealed class GameRecordsTests
{
    private static readonly JsonSerializerOptions Reflected = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private static readonly JsonSerializerOptions Generated = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        TypeInfoResolver = GameRecords.Default,
    };

    // Every record type the game reads, with the types of its members, as far down as they go.
    private static IEnumerable<Type> RecordTypes(Type root, HashSet<Type> seen)
    {
        var type = Nullable.GetUnderlyingType(root) ?? root;
        if (type.IsArray) type = type.GetElementType()!;
        // Primitives, enums and strings end the walk. So does a type already in the set, which
        // keeps types that refer to each other from recursing without end.
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || !seen.Add(type)) yield break;
        yield return type;
        foreach (var property in Reflected.GetTypeInfo(type).Properties)
            foreach (var inner in RecordTypes(property.PropertyType, seen))
                yield return inner;
    }

    [Fact]
    public void The_generated_code_knows_every_member_reflection_does_and_reads_the_shipped_records_alike()
    {
        // One set serves all the roots, so a type reached from two of them is listed once.
        var seen = new HashSet<Type>();
        var types = new[] { typeof(RemoteData), typeof(EditorSettingData), typeof(AdvertisementData), typeof(Game.Hints.InputJson) }
            .SelectMany(t => RecordTypes(t, seen)).ToList();
        // This type is not one of the roots, so finding it proves that the walk went below them.
        Assert.Contains(typeof(Game.Content.EtokiSection), types);
        foreach (var type in types)
        {
            var generated = GameRecords.Default.GetTypeInfo(type);
            Assert.True(generated != null, $"{type.Name} has no generated reading");
            Assert.Equal(
                Reflected.GetTypeInfo(type).Properties.Select(p => (p.Name, p.PropertyType)).OrderBy(p => p.Name),
                Generated.GetTypeInfo(type).Properties.Select(p => (p.Name, p.PropertyType)).OrderBy(p => p.Name));
        }

        foreach (var (file, type) in new[]
        {
            ("content/content.json", typeof(RemoteData)),
            ("assets/settings/EditorSettingData.json", typeof(EditorSettingData)),
            ("assets/settings/AdvertisementData.json", typeof(AdvertisementData)),
        })
        {
            var json = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, file));
            // Both objects are written back with the reflected options, so the texts can differ
            // only through what was read.
            Assert.Equal(
                JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, Reflected), type, Reflected),
                JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, Generated), type, Reflected));
        }
    }
}
