/*
 * Defines the interface languages, the keys of the interface texts and the record that one
 * language file is read into. A lookup in LanguageManager.GetText turns a LanguageKey into its
 * member name, finds that name in the key list of the table in use and returns the text at the
 * same index. Language is kept in two forms: the save record holds its number, while the player's
 * pick and the file names hold its member name, so changing either breaks a stored value or a file
 * match.
 */
namespace Bendgrid.Game;

/// <summary>Interface languages; the names are also the names of the language files.</summary>
public enum Language { English = 0, Srpski = 1, Deutsch = 2 }

/// <summary>
/// Renaming a member means renaming the key in each language file too, or GetText returns "" for
/// it. Values must stay distinct, since ToString cannot tell apart two members that share one.
/// </summary>
public enum LanguageKey
{
    /// <summary>
    /// Lookup is case-sensitive, so the file's key is "Continue" with its capital. Being 0, it is
    /// also what an unset LocalText.key holds.
    /// </summary>
    Continue = 0, normal_step_1 = 1, normal_step_2 = 2, normal_step_3 = 3, normal_step_4 = 4, normal_step_5 = 5,
    back_help = 6, retry_help = 7, tips_help = 8, copy_step_1 = 9, copy_step_2 = 10,
    double_step_1 = 11, double_step_2 = 12, double_step_3 = 13, mode_hint = 14, double_tap = 15,
    normal_mode = 16, copy_mode = 17, double_mode = 18, easy_group = 19, normal_group = 20, hard_group = 21,
    follow = 22, evaluate = 23, producer = 24, member = 25, music = 26, music_name = 27, copyright = 28,
    unlock = 29, spend_money = 30, clear_level = 31, video_ready = 32, video_ready_2 = 33, watch = 34,
    not_watch = 35, reward_tips = 36, level = 37, succeed = 38, earn_money = 39, share = 40, other_mode = 41,
    ok = 42, no = 43, music_label = 44, sounds_label = 45, iap = 46, ad = 47, achievements = 48, quit = 49,
    hint_label = 50, hint_label_sp = 51, no_video = 52, dashed_label = 53, bends_label = 54, bends_best = 55, bend_best_one = 56, bends_made = 57, bend_made_one = 58,
    sound_off = 59, sound_on = 60, no_browser = 61, family_first = 62, family_second = 63, family_switch = 64, mode_complete = 65, mode_complete_body = 66, play_level = 67,
    daily = 68, calendar = 69, statistics = 70, copy_result = 71, copied = 72,
    stat_three_stars = 73, stat_hints = 74, stat_bends = 75, stat_time = 76, stat_streak = 77, stat_best_streak = 78,
    daily_missed = 79, stat_levels_won = 80, calendar_title = 81,
    /// <summary>
    /// GetInputText swaps these in for double_step_2 and family_switch while a game pad is
    /// connected; callers pass the plain key.
    /// </summary>
    double_step_2_pad = 82, family_switch_pad = 83,
    more_games = 84, more_from_makers = 85, picture_store_page = 86, our_game = 87, play = 88, skip = 89, reward_earned = 90,
    install = 91, loading = 92, daily_share = 93,
    month_1 = 94, month_2 = 95, month_3 = 96, month_4 = 97, month_5 = 98, month_6 = 99, month_7 = 100, month_8 = 101,
    month_9 = 102, month_10 = 103, month_11 = 104, month_12 = 105,
    replay = 106, hint_used = 107, weekdays = 108, bends_par = 109, you_drew = 110,
    settings = 111, language_label = 112, music_volume = 113, sound_volume = 114, reduced_motion = 115, colour_blind = 116,
    text_size = 117, text_normal = 118, text_large = 119, fullscreen = 120, reset_progress = 121, reset_question = 122, reset_lost = 123,
    reset_confirm = 124, cancel = 125,
    create = 126, test_play = 127, save_level = 128, my_levels = 129, draw_goal = 130, draw_lines = 131, draw_lines_2 = 132, play_code = 133, copy_code = 134, watch_best = 135, rename = 136, delete = 137, edit = 138, saved = 139,
    paste = 140, code_hint = 141, code_checking = 142, code_fault = 143, rating_solvable = 144, rating_solvable_one = 145, rating_trivial = 146,
    rating_drawn = 147, rating_unsolvable = 148, rating_solving = 149, rating_unrated = 150, rating_empty = 151, detail_person = 152,
    detail_bits = 153, detail_trivial = 154, draft_crosses = 155, draft_no_second = 156, draft_no_goal = 157, draft_no_lines = 158,
    draft_no_lines_2 = 159, my_levels_empty = 160, level_unplayable = 161, unrated = 162,
    code_empty = 163, code_prefix = 164, code_version = 165, code_letter_unused = 166, code_not_letter = 167, code_short = 168, code_check = 169,
    code_no_level = 170, code_unplayable = 171, code_gave_up = 172, code_no_solution = 173, code_solved_at_start = 174,
}

/// <summary>The content of one language file: key names and their texts, index by index.</summary>
public sealed class LanguageDataModule
{
    /// <summary>
    /// Searched from the start, so the first of two equal keys wins. The field name is also the
    /// JSON property name.
    /// </summary>
    public List<string> key = new();
    /// <summary>
    /// Must be as long as key: a match at index 5 reads text[5], which throws if this list is
    /// shorter.
    /// </summary>
    public List<string> text = new();
}
