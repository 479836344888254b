/*
 * Checks how JsonRecordReader fills plain classes from JSON given as text or as UTF-8 bytes, and
 * which errors and warnings it reports. The cases live in shared tables: Refused holds documents
 * that must fail, Numbers and Warned those that read but may warn. The last test runs Refused and
 * Numbers again through generated code, so a row added to either must hold for both ways of
 * reading. Text and bytes must agree on values, errors and the order of warnings.
 */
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

    /// <summary>
    /// Mixes public fields with a property, since the reader must fill both. The initial "untitled"
    /// shows whether a missing key leaves a default alone.
    /// </summary>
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

        // The error is passed as the assertion's message, so a failed read says why.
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

    /// <summary>
    /// A leading byte order mark is skipped, but one with nothing after it is refused like blank
    /// text. A quoted number is refused for an integer member in bytes too.
    /// </summary>
    [Theory]
    [InlineData("""{"StageName":"事件","stageid":4}""", true)]
    [InlineData("\uFEFF{\"StageName\":\"事件\",\"stageid\":4}", true)]
    [InlineData("""{"StageId":"4"}""", false)]
    [InlineData(" \r\n", false)]
    [InlineData("\uFEFF", false)]
    public void Utf8_bytes_read_as_their_text_does(string json, bool reads)
    {
        // GetBytes adds no byte order mark of its own, so the bytes have one only where the row's
        // string does.
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        Assert.Equal(reads, JsonRecordReader.TryRead<Case>(bytes, out var c, out var error));
        if (reads) Assert.Equal(("事件", 4), (c!.StageName, c.StageId));
        else Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Each row pairs a document with text its error must contain. A whole number can still fail:
    /// 3e10 is above the int limit of 2147483647, and 1e30 is too big for a long. Strings are not
    /// turned into numbers nor numbers into strings, null is refused for an int, and a trailing
    /// comma is an error.
    /// </summary>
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

    /// <summary>
    /// Columns are the document, the expected StageId and TrapCount, and the one warning or null.
    /// What counts is the value, not the spelling, so 30e-1 is 3 without a warning. Fractions are
    /// cut towards zero: -2.7 gives -2, not -3. 9007199254740993 is 2 to the 53rd plus 1, which a
    /// double cannot hold, so it shows that longs are not read by way of double. For a repeated key
    /// the later value wins, and the warning spells the key as it stands there.
    /// </summary>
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

    public static TheoryData<string, string[]> Warned => new()
    {
        // Several warnings, in document order; names as the document wrote them, escaped or not.
        { """{"Section":[{"SectionID":0.5,"sectionid":2},{"Question":"x","SectionID":-1.25}],"Stage\u0049d":2.5}""",
            ["Section[0].SectionID: 0.5 is not a whole number; read as 0", "Section[0].sectionid: given more than once; the last one is read",
             "Section[1].SectionID: -1.25 is not a whole number; read as -1", "StageId: 2.5 is not a whole number; read as 2"] },
        // Unknown members are not looked into; a key twice in two different objects is no repeat.
        { """{"Unheard":{"StageId":1.5,"x":[0.5]},"Section":[{"SectionID":1}],"section":null,"StageName":"事件"}""",
            ["section: given more than once; the last one is read"] },
        { """{"Section":[{"SectionID":1},{"SectionID":1}],"StageId":1}""", [] },
    };

    [Theory]
    [MemberData(nameof(Warned))]
    public void Utf8_bytes_give_the_warnings_of_their_text(string json, string[] expected)
    {
        // Separate lists, so that each way of reading is held against the expected warnings by
        // itself and in order.
        var fromText = new List<string>();
        var fromBytes = new List<string>();
        Assert.True(JsonRecordReader.TryRead<Case>(json, out _, out var error, fromText), error);
        Assert.True(JsonRecordReader.TryRead<Case>(System.Text.Encoding.UTF8.GetBytes(json), out _, out error, fromBytes), error);
        Assert.Equal(expected, fromText);
        Assert.Equal(expected, fromBytes);
    }

    [Fact]
    public void A_large_document_gives_the_same_warnings_in_the_same_order()
    {
        // Over a megabyte: its warnings are looked for alongside the reading.
        var sections = Enumerable.Range(0, 4000).Select(i => i % 1000 == 7
            ? $$"""{"SectionID":{{i}}.5,"Question":"{{new string('謎', 100)}}"}"""
            : $$"""{"SectionID":{{i}},"sectionID":{{i}},"Question":"{{new string('謎', 100)}}"}""");
        // Each question is 100 characters of three bytes, so 4000 sections come to at least 1.2
        // million bytes, past the megabyte checked below.
        var json = "{\"Section\":[" + string.Join(",", sections) + "],\"StageId\":2.5}";
        var bytes = System.Text.Encoding.UTF8.GetBytes(json);
        Assert.True(bytes.Length > 1024 * 1024);

        var fromText = new List<string>();
        var fromBytes = new List<string>();
        Assert.True(JsonRecordReader.TryRead<Case>(json, out var c, out var error, fromText), error);
        Assert.True(JsonRecordReader.TryRead<Case>(bytes, out var d, out error, fromBytes), error);

        Assert.Equal(fromText, fromBytes);
        // Sections 7, 1007, 2007 and 3007 warn of a fraction, the other 3996 of a repeated key,
        // and StageId adds one: 4001. With exactly one warning per section, the warning at index 7
        // belongs to Section[7].
        Assert.Equal(4000 - 4 + 4 + 1, fromBytes.Count);
        Assert.Equal("Section[7].SectionID: 7.5 is not a whole number; read as 7", fromBytes[7]);
        Assert.Equal("StageId: 2.5 is not a whole number; read as 2", fromBytes[^1]);
        Assert.Equal((c!.StageId, c.Section!.Length), (d!.StageId, d.Section!.Length));
        // Dropping the last byte leaves the outer object open. The read fails, and the new list
        // must stay empty although the document held thousands of things to warn about before that
        // point.
        Assert.False(JsonRecordReader.TryRead<Case>(bytes[..^1], out _, out _, fromBytes = new List<string>()));
        Assert.Empty(fromBytes);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_or_not_json_read_as_the_decoded_text_does()
    {
        // A stray byte inside a string becomes U+FFFD, as the text decoder makes it, not a refusal.
        byte[] stray = [.. "{\"StageName\":\"a"u8, 0xFF, .. "b\",\"StageId\":1.5}"u8];
        var warnings = new List<string>();
        Assert.True(JsonRecordReader.TryRead<Case>(stray, out var c, out var error, warnings), error);
        Assert.Equal(("a\uFFFDb", 1), (c!.StageName, c.StageId));
        Assert.Equal(["StageId: 1.5 is not a whole number; read as 1"], warnings);

        // Bytes must fail with the very message that text gives. The third entry holds U+3000,
        // which .NET counts as white space but JSON does not.
        foreach (var broken in new[] { "{\"StageId\":}", "[1,2", " \u3000 ", "{\"StageId\":\"4\"}" })
        {
            Assert.False(JsonRecordReader.TryRead<Case>(broken, out _, out var textError, new List<string>()));
            Assert.False(JsonRecordReader.TryRead<Case>(System.Text.Encoding.UTF8.GetBytes(broken), out _, out var bytesError, new List<string>()));
            Assert.Equal(textError, bytesError);
        }
    }

    [Fact]
    public void Looking_for_warnings_allocates_nothing_per_value()
    {
        // The walk of a large document must not hold it again as a tree nor make a string per key.
        static long Allocated(int cases)
        {
            var json = "{\"Section\":[" + string.Join(",", Enumerable.Repeat("""{"SectionID":1,"Question":"誰が犯人?","Unheard":[1,{"a":2}]}""", cases)) + "],\"StageId\":2}";
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            var warnings = new List<string>();
            // This first walk is not measured, so one-time costs such as building type information
            // stay out of the figures. The document is made to give no warnings, because growing
            // the list would allocate as well.
            ReadDifferences.Collect(bytes, typeof(Case), warnings);
            // The least of a few walks: the runtime's own one-off work (a method moving to its next tier
            // mid-walk) can land on this thread once; an allocation per value shows in every walk.
            long least = long.MaxValue;
            for (int i = 0; i < 3; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                ReadDifferences.Collect(bytes, typeof(Case), warnings);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        long few = Allocated(10), many = Allocated(10_000);
        // The larger document has 9,990 more sections. Even one small object for each would add
        // far more than the 1024 bytes allowed here.
        Assert.True(many < few + 1024, $"{few} bytes for 10 sections, {many} for 10,000");
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // The arrays sit under an unknown key, so the depth limit holds even for content that is
        // otherwise ignored.
        var json = """{"Unheard":""" + new string('[', 200) + new string(']', 200) + "}";
        Assert.False(JsonRecordReader.TryRead<Case>(json, out _, out var error));
        Assert.Contains("depth", error, StringComparison.OrdinalIgnoreCase);
    }

    public sealed class GeneratedSection
    {
        public int SectionID;
        public string Question = "";
    }

    /// <summary>
    /// Must keep the same members, types and defaults as Case, because the test below compares the
    /// two results as JSON. Being a separate type lets Case stay on reflection while this one is
    /// read through the generated context.
    /// </summary>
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
        // Must come before the generated reads. The two checks after it prove that the twin
        // resolves through the generated context and Case does not; without them the comparison
        // could pass with both read the same way.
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
            // The two classes cannot be compared directly, so their JSON is. IncludeFields is
            // needed because most members are fields, which the serializer would otherwise leave
            // out. Where both reads failed, both sides are null and serialize alike.
            Assert.Equal(JsonSerializer.Serialize(r, plain), JsonSerializer.Serialize(g, plain));
        }
    }
}
