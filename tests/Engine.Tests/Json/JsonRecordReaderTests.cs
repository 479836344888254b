using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Json;

namespace Engine.Tests.Json;

/// <summary>The twins of the reader tests' records, read through generated code.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonRecordReaderTests.GeneratedCase))]
internal sealed partial class GeneratedRecords : JsonSerializerContext;

public class JsonRecordReaderTests
{
    public sealed class Section
    {
        public int SectionID;
        public string Question = "";
    }

    public sealed class Case
    {
        public int StageId;
        public string StageName = "untitled";
        public float TrapTime;
        public long TrapCount { get; set; }
        public Section[]? Section;
    }

    [Fact]
    public void Keys_match_without_case_missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        const string json = """{"stageid":3,"TRAPTIME":0.5,"trapCount":12,"Unheard":{"x":[1,2]},"section":[{"SectionId":1,"question":"誰が犯人?"}]}""";

        Assert.True(JsonRecordReader.TryRead<Case>(json, out var c, out var error), error);

        Assert.Equal(3, c!.StageId);
        Assert.Equal("untitled", c.StageName);
        Assert.Equal(0.5f, c.TrapTime);
        Assert.Equal(12, c.TrapCount);
        var s = Assert.Single(c.Section!);
        Assert.Equal(1, s.SectionID);
        Assert.Equal("誰が犯人?", s.Question);
    }

    [Fact]
    public void The_type_overload_reads_the_same_way()
    {
        Assert.True(JsonRecordReader.TryRead("""{"StageName":"x"}""", typeof(Case), out var value, out _));
        Assert.Equal("x", Assert.IsType<Case>(value).StageName);
    }

    [Theory]
    [InlineData("""{"StageName":"事件","stageid":4}""", true)]
    [InlineData("\uFEFF{\"StageName\":\"事件\",\"stageid\":4}", true)]
    [InlineData("""{"StageId":"4"}""", false)]
    [InlineData(" \r\n", false)]
    [InlineData("\uFEFF", false)]
    public void Utf8_bytes_read_as_their_text_does(string json, bool reads)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        Assert.Equal(reads, JsonRecordReader.TryRead<Case>(bytes, out var c, out var error));
        if (reads) Assert.Equal(("事件", 4), (c!.StageName, c.StageId));
        else Assert.False(string.IsNullOrEmpty(error));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { """{"StageId":"3"}""", "StageId" },
        { """{"StageId":3e10}""", "StageId" },
        { """{"TrapCount":1e30}""", "TrapCount" },
        { """{"StageId":null}""", "StageId" },
        { """{"StageName":7}""", "StageName" },
        { """{"Section":{"SectionID":1}}""", "Section" },
        { """{"StageId":1""", "" },
        { """{"StageId":1,}""", "" },
        { "[1,2]", "" },
        { "null", "null" },
        { "", "empty" },
        { "   ", "empty" },
        { "\uFEFF", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Wrong_types_and_broken_text_give_an_error_not_an_exception(string json, string mentioned)
    {
        Assert.False(JsonRecordReader.TryRead<Case>(json, out var c, out var error));
        Assert.Null(c);
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Contains(mentioned, error);
    }

    public static TheoryData<string, int, long, string?> Numbers => new()
    {
        { """{"StageId":3,"TrapCount":7}""", 3, 7, null },
        { """{"StageId":3.0,"TrapCount":7.00}""", 3, 7, null },
        { """{"StageId":3e0,"TrapCount":7E+0}""", 3, 7, null },
        { """{"StageId":30e-1,"TrapCount":-0.0}""", 3, 0, null },
        { """{"StageId":2.7,"TrapCount":7}""", 2, 7, "StageId: 2.7 is not a whole number; read as 2" },
        { """{"StageId":-2.7,"TrapCount":7}""", -2, 7, "StageId: -2.7 is not a whole number; read as -2" },
        { """{"StageId":1,"TrapCount":9007199254740993}""", 1, 9007199254740993, null },
        { """{"Section":[{"SectionID":1},{"SectionID":1.5}],"StageId":1,"TrapCount":0}""", 1, 0, "Section[1].SectionID: 1.5 is not a whole number; read as 1" },
        { """{"StageId":1,"stageid":4,"TrapCount":0}""", 4, 0, "stageid: given more than once; the last one is read" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Integer_members_take_whole_numbers_in_any_form_and_cut_fractions_with_a_warning_by_path(string json, int stageId, long trapCount, string? warning)
    {
        var warnings = new List<string>();
        Assert.True(JsonRecordReader.TryRead<Case>(json, out var c, out var error, warnings), error);
        Assert.Equal(stageId, c!.StageId);
        Assert.Equal(trapCount, c.TrapCount);
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal(warning, Assert.Single(warnings));
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        var json = """{"Unheard":""" + new string('[', 200) + new string(']', 200) + "}";
        Assert.False(JsonRecordReader.TryRead<Case>(json, out _, out var error));
        Assert.Contains("depth", error, StringComparison.OrdinalIgnoreCase);
    }

    public sealed class GeneratedSection
    {
        public int SectionID;
        public string Question = "";
    }

    public sealed class GeneratedCase
    {
        public int StageId;
        public string StageName = "untitled";
        public float TrapTime;
        public long TrapCount { get; set; }
        public GeneratedSection[]? Section;
    }

    [Fact]
    public void A_generated_context_reads_every_document_as_reflection_does()
    {
        JsonRecordReader.UseGenerated(GeneratedRecords.Default);
        Assert.Same(GeneratedRecords.Default, JsonRecordReader.TypeInfo(typeof(GeneratedCase)).OriginatingResolver);
        Assert.NotSame(GeneratedRecords.Default, JsonRecordReader.TypeInfo(typeof(Case)).OriginatingResolver);

        var documents = Refused.Select(row => (string)row[0]).Concat(Numbers.Select(row => (string)row[0]))
            .Append("""{"stageid":3,"TRAPTIME":0.5,"trapCount":12,"Unheard":{"x":[1,2]},"section":[{"SectionId":1,"question":"誰が犯人?"}]}""");
        var plain = new JsonSerializerOptions { IncludeFields = true };
        foreach (var json in documents)
        {
            List<string> reflectedWarnings = new(), generatedWarnings = new();
            bool reflected = JsonRecordReader.TryRead<Case>(json, out var r, out var reflectedError, reflectedWarnings);
            bool generated = JsonRecordReader.TryRead<GeneratedCase>(json, out var g, out var generatedError, generatedWarnings);
            // Only the twin's name differs in a message that names the type.
            Assert.Equal((reflected, reflectedError), (generated, generatedError?.Replace("Generated", "")));
            Assert.Equal(reflectedWarnings, generatedWarnings);
            Assert.Equal(JsonSerializer.Serialize(r, plain), JsonSerializer.Serialize(g, plain));
        }
    }
}
