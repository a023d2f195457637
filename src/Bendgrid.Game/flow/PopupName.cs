/*
 * The numeric values index the tween-id arrays in PopupManager, so they must run from 0 without
 * gaps.
 */
namespace Bendgrid.Game;

public enum PopupName { Noone = 0, Menu = 1, SelectLevel = 2, GamePlay = 3, Win = 4, Pause = 5, Shop = 6, NoVideo = 7, Calendar = 8, Statistics = 9, Settings = 10, Editor = 11, MyLevels = 12, PlayCode = 13 }
