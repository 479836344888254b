namespace Game.Core;

/// <summary>The packaged settings record "EditorSettingData": addresses and texts set at design time.</summary>
public sealed class EditorSettingData
{
    public const string AssetName = "EditorSettingData";

    public string TARGET_DIRECTORY_NAME { get; set; } = "";
    public int TARGET_DIRECTORY_NUMBER { get; set; }
    public string PRIVACY_POLICY { get; set; } = "";
    public string REMOTE_URL { get; set; } = "";

    /// <summary>Share text format: {0} the case name, {1} the question number.</summary>
    public string SHARE_TEXT { get; set; } = "";

    public string REVIEW_DEFAULT_TEXT { get; set; } = "";
    public string REVIEW_HINT_TEXT { get; set; } = "";
    public string PUSH_TEXT_48H { get; set; } = "";
    public string PUSH_TEXT_168H { get; set; } = "";
    public string RECRUIT_URL { get; set; } = "";
}
