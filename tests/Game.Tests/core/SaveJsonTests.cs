/*
 * Pins the text that SaveJson.Write produces, without starting a game. One test compares a
 * GameManager's whole entry character by character, so key order and spacing count; the other
 * checks escaping and parses the result back with JsonTree.
 */
using Game.Core;

namespace Game.Tests.Core;

public class SaveJsonTests
{
    [Fact]
    public void New_game_entry_is_written_exactly_as_the_file_format_shows()
    {
        var gm = new GameManager { KeyCount = 0 };
        // Hints and clearLevel are left unset here and must be written as "0,0,0,0" and 0. The
        // record under key 1 with stageId 2 comes out as level_number 1, stage_id 2.
        gm.levelSaveDatas[0] = new LevelSaveData { stageId = 1, status = 0 };
        gm.levelSaveDatas[1] = new LevelSaveData { stageId = 2, status = 1 };

        var text = SaveJson.Write(gm.Save());

        Assert.Equal(
            "{\"last_level_completed\":0,\"last_section_completed\":0,\"is_bgm\":true,\"class\":0,\"num_coins\":0," +
            "\"level_save_data\":[{\"level_number\":0,\"stage_id\":1,\"status\":0,\"hint\":\"0,0,0,0\",\"clearLevel\":0}," +
            "{\"level_number\":1,\"stage_id\":2,\"status\":1,\"hint\":\"0,0,0,0\",\"clearLevel\":0}]," +
            "\"is_review_done\":false,\"is_tutorial_played\":false,\"review_count\":0,\"hint_count\":0}",
            text);
    }

    [Theory]
    [InlineData("0,1,0,0", "\"0,1,0,0\"")]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("c:\\x", "\"c:\\\\x\"")]
    [InlineData("line\nbreak", "\"line\\nbreak\"")]
    [InlineData("事件", "\"事件\"")]
    public void Texts_are_escaped_so_the_file_always_parses_back(string value, string expected)
    {
        Assert.Equal(expected, SaveJson.Write(value));
        // The value is parsed back inside an object, as hints are stored in a save.
        Assert.True(Engine.Json.JsonTree.TryParse(SaveJson.Write(new Dictionary<string, object?> { ["hint"] = value }), out var root, out _));
        Assert.Equal(value, ((IDictionary<string, object?>)root!)["hint"]);
    }
}
