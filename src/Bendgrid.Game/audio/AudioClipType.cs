/*
 * Names the game's sounds and pairs each name with a clip; SoundBank builds a list of such pairs,
 * and AudioManager indexes them for lookup.
 */
namespace Bendgrid.Game;

public enum AudioClipType
{
    AC_BGM_GAME_1 = 0, AC_BGM_GAME_2 = 1, AC_BGM_MENU = 2, AC_BUTTON = 3, AC_CHANGE_LINE = 4,
    AC_FINISH = 5, AC_GET_COIN = 6, AC_SMALL_BOX = 7, AC_TOUCHEND_CORRECT = 8, AC_UNLOCK = 9,
    /// <summary>A bend the board turned down.</summary>
    AC_REFUSE = 10,
}

public struct AudioStruct
{
    public AudioClipType type;
    public AudioClip clip;

    public AudioStruct(AudioClipType type, AudioClip clip) { this.type = type; this.clip = clip; }
}
