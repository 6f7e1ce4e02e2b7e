/*
 * Holds the clip names as constants and gathers them again in one array, so that callers can name
 * a clip without a literal or go through the whole set. Constants and array are kept in step by
 * hand: a new name has to be added to both. The array is shared by its readers, and readonly does
 * not protect its elements, so treat it as fixed.
 */
namespace Bulwark.Game.Audio;

/// <summary>The name of every clip in the resource folder "SFX".</summary>
public static class AudioKeys
{
    /// <summary>
    /// The values mix upper and lower case, so a name cannot be derived by lowercasing its
    /// constant. Being const, a value is copied into the assemblies that use it, which need a
    /// rebuild when it changes.
    /// </summary>
    public const string UI_BUTTON_CLICK = "UI_button_click";
    public const string UI_CARD_DRAG = "UI_card_drag";
    public const string UI_CARD_SELECT = "UI_card_select";
    public const string UI_LEVELUP = "UI_levelup";
    public const string BLOCK_PLACE = "block_place";
    public const string BLOCK_ROTATE = "block_rotate";
    /// <summary>
    /// The number is part of the name and starts at 1, so a zero-based pick among the four has to
    /// add one.
    /// </summary>
    public const string MONSTER_DEATH1 = "monster_death1";
    public const string MONSTER_DEATH2 = "monster_death2";
    public const string MONSTER_DEATH3 = "monster_death3";
    public const string MONSTER_DEATH4 = "monster_death4";
    public const string MUSIC_HUB = "music_hub";
    public const string MUSIC_LEVEL = "music_level";
    public const string PLAYER_HERO_SLASH = "player_hero_slash";
    public const string PLAYER_HERO_WALKING = "player_hero_walking";
    public const string TOWER_BIGGUN_SHOOT = "tower_biggun_shoot";
    public const string TOWER_MINIGUN_SHOOT1 = "tower_minigun_shoot1";
    public const string TOWER_MINIGUN_SHOOT2 = "tower_minigun_shoot2";
    public const string TOWER_MINIGUN_SHOOT3 = "tower_minigun_shoot3";
    public const string TOWER_MINIGUN_SHOOT4 = "tower_minigun_shoot4";
    public const string TOWER_MINIGUN_SHOOT5 = "tower_minigun_shoot5";
    public const string TOWER_MORTAR_IMPACT = "tower_mortar_impact";
    public const string TOWER_MORTAR_SHOOT = "tower_mortar_shoot";
    public const string TOWER_PLACE = "tower_place";
    public const string TOWER_SPINNER_WORKING = "tower_spinner_working";
    public const string TOWER_UPGRADE = "tower_upgrade";
    public const string WAVE_START1 = "wave_start1";
    public const string WAVE_START2 = "wave_start2";

    /// <summary>Every clip name, in the order above.</summary>
    public static readonly string[] All =
    [
        UI_BUTTON_CLICK, UI_CARD_DRAG, UI_CARD_SELECT, UI_LEVELUP, BLOCK_PLACE, BLOCK_ROTATE,
        MONSTER_DEATH1, MONSTER_DEATH2, MONSTER_DEATH3, MONSTER_DEATH4, MUSIC_HUB, MUSIC_LEVEL,
        PLAYER_HERO_SLASH, PLAYER_HERO_WALKING, TOWER_BIGGUN_SHOOT,
        TOWER_MINIGUN_SHOOT1, TOWER_MINIGUN_SHOOT2, TOWER_MINIGUN_SHOOT3, TOWER_MINIGUN_SHOOT4, TOWER_MINIGUN_SHOOT5,
        TOWER_MORTAR_IMPACT, TOWER_MORTAR_SHOOT, TOWER_PLACE, TOWER_SPINNER_WORKING, TOWER_UPGRADE, WAVE_START1, WAVE_START2,
    ];
}
