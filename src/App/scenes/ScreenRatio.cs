namespace Lumo.Scenes;

/// <summary>Screen shapes (width over height of a portrait screen) that the background image is fitted to.</summary>
public enum ScreenRatio
{
    Ratio0_462 = 0,
    Ratio0_474 = 1,
    Ratio0_500 = 2,
    Ratio0_562 = 3,
    Ratio0_563 = 4,
    Ratio0_586 = 5,
    Ratio0_600 = 6,
    Ratio0_625 = 7,
    Ratio0_667 = 8,
    Ratio0_750 = 9,
}
