/*
 * Measures JSON reading and writing on data that Setup builds once and the benchmarks only read.
 * The same document is kept as text and as UTF-8 bytes, so the readers can be compared on equal
 * input. Each benchmark returns its result, which keeps the work from being optimised away.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Json;
using Game.Content;
using Game.Core;

namespace Bench;

/// <summary>Reading a content document of 200 cases × 4 questions, and writing and reading a save of 200 records.</summary>
[MemoryDiagnoser]
public class ContentAndSaveBenchmark
{
    private string _document = "";
    private byte[] _documentBytes = [];
    private string _save = "";
    private GameManager _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("{\"Data\":[");
        for (int i = 1; i <= 200; i++)
        {
            if (i > 1) sb.Append(',');
            sb.Append($"{{\"StageId\":{i},\"StageName\":\"第{i}の事件\",\"Illust\":\"case01_before.png\",\"Illust2\":\"case01_after.png\",\"Section\":[");
            for (int s = 1; s <= 4; s++)
            {
                if (s > 1) sb.Append(',');
                // The filler is outside ASCII, 3 bytes a character in UTF-8: each 120-character
                // answer takes 360 bytes, so the 800 answers alone come to 288,000.
                sb.Append($"{{\"SectionID\":{s},\"Question\":\"犯人が部屋に入った証拠はどこ？{new string('謎', 60)}\",\"Answer\":\"{new string('解', 120)}\",\"Hint\":\"時計に注目してみよう\",\"AnswerX\":300,\"AnswerY\":200,\"AnswerW\":90,\"AnswerH\":90,\"Correct\":\"しつじ\",\"W1\":\"し\",\"W2\":\"つ\",\"W3\":\"じ\",\"W4\":\"か\"}}");
            }
            sb.Append("]}");
        }
        sb.Append("],\"Status\":{\"ReviewCount\":5},\"StatusAndroid\":{\"TrapCount\":3,\"TrapTime\":0.5,\"AdmobRatio1\":50,\"AdgRatio\":50}}");
        _document = sb.ToString();
        _documentBytes = Encoding.UTF8.GetBytes(_document);

        _game = new GameManager();
        // Only the first record has status 0, and clearLevel cycles through 0 to 3: i = 5 gives
        // stage 6 with clearLevel 1.
        for (int i = 0; i < 200; i++)
            _game.levelSaveDatas[i] = new LevelSaveData { stageId = i + 1, status = i == 0 ? 0 : 1, clearLevel = i % 4, hints = "1,0,1,0" };
        // Built by the same expression as WriteSave, so ReadSave parses exactly what that
        // benchmark produces.
        _save = SaveJson.Write(new Dictionary<string, object?> { ["game_manager"] = _game.Save() });
    }

    [Benchmark]
    public RemoteData? ReadContentDocument()
    {
        JsonRecordReader.TryRead<RemoteData>(_document, out var data, out _);
        return data;
    }

    // As the game reads a download: from the reply's bytes, the rules and warnings included; against the
    // same made a string first.
    [Benchmark]
    public RemoteData? ReadDownloadedDocument()
    {
        ContentReader.TryRead(_documentBytes, out var data, out _, new List<string>());
        return data;
    }

    [Benchmark]
    public RemoteData? ReadDocumentText()
    {
        // The decoding is inside the measured call, so the string's time and memory count against
        // this path.
        ContentReader.TryRead(Encoding.UTF8.GetString(_documentBytes), out var data, out _, new List<string>());
        return data;
    }

    /// <summary>
    /// Taking the snapshot with Save is part of the cost, not just the serialising.
    /// </summary>
    [Benchmark]
    public string WriteSave() => SaveJson.Write(new Dictionary<string, object?> { ["game_manager"] = _game.Save() });

    /// <summary>
    /// Stops at the parsed tree; nothing is loaded back into a GameManager.
    /// </summary>
    [Benchmark]
    public object? ReadSave()
    {
        JsonTree.TryParse(_save, out var root, out _);
        return root;
    }
}
