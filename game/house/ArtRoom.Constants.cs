/*
 * Names, prefixes and light settings by which ArtRoom recognises rooms and lights. The kitchen
 * code compares its strings ordinally, so they must match the scene's object names in case and
 * spelling.
 */
namespace Velta.Game.Houses;

public partial class ArtRoom
{
    public const string MARDLES_LAMP_BAKED_NAME = "Light_MardlesLamp_Baked";
    public const string MARDLES_LAMP_REALTIME_NAME = "Light_MardlesLamp_Realtime";
    public const string STUDY_A_ROOM_NAME = "StudyA";
    public const string STUDY_A_CHINESE_TABLE_BAKED = "Light_ChineseTable_Baked";
    public const string STUDY_A_POINT_LIGHT_BAKED_PREFIX = "Point light_Baked";
    public const string STUDY_A_POINT_LIGHT_REALTIME_PREFIX = "Point light_Realtime";
    public const string STUDY_MONSTER_REALTIME_TOKEN = "_Monster_Realtime";
    public const string STUDY_B_ROOM_NAME = "StudyB";
    public const string STUDY_C_ROOM_NAME = "StudyC";
    public const string FIREPLACE_REALTIME_PREFIX = "Light_Fireplace_Realtime";
    public const float STUDY_B_FIREPLACE_INTENSITY_MULT = 0.25f;
    public const float STUDY_B_FIREPLACE_MAX_INTENSITY = 2.2f;
    public const float STUDY_B_FIREPLACE_MAX_RANGE = 9.0f;
    public const string KITCHEN_ROOM_NAME = "Kitchen";
    /// <summary>
    /// Matched as a prefix, so numbered copies such as "Dynamic_KitchenLightRealtime (1)" count
    /// too.
    /// </summary>
    public const string KITCHEN_DYNAMIC_REALTIME_PREFIX = "Dynamic_KitchenLightRealtime";
    public const string KITCHEN_FRIDGE_REALTIME_PREFIX = "Light_Fridge_Realtime";
    public const string KITCHEN_SINK_ANCHOR_NAME = "X_KitchenSink";
    /// <summary>
    /// Scales the recorded intensity of the dynamic lights in a dark kitchen; at 0 they go fully
    /// dark, and they are disabled as well.
    /// </summary>
    public const float KITCHEN_OFF_INTENSITY_MULTIPLIER = 0.0f;
    public const float KITCHEN_OFF_FILL_LIGHT_INTENSITY = 0.18f;

    private const string DynamicLayerName = "Dynamic";
}
