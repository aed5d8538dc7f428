using System.Globalization;
using System.Numerics;
using Tintaria.Engine;
using Tintaria.Host;
using Tintaria.Host.UI;

namespace Lumo.Scenes;

/// <summary>
/// Fits the background image to the screen's shape: every frame the screen's width over height, in thousandths,
/// picks a row of the ratio table, and the narrowest four rows widen the image's rectangle and take as much off
/// its top and bottom. A ratio no row names keeps the last choice.
/// </summary>
public sealed class BackImageResolution : Behaviour
{
    static readonly (string Text, Vector2 LowerLeft, Vector2 UpperRight)[] Rows =
    [
        ("0.462", new(-580, 570), new(580, -570)),
        ("0.474", new(-560, 550), new(560, -550)),
        ("0.500", new(-520, 510), new(520, -510)),
        ("0.562", new(-430, 420), new(430, -420)),
        ("0.563", default, default),
        ("0.586", default, default),
        ("0.600", default, default),
        ("0.625", default, default),
        ("0.667", default, default),
        ("0.750", default, default),
    ];

    public ScreenRatio ScreenRatio = ScreenRatio.Ratio0_462;
    public RectTransform? rectTransform;
    public float screenWidth;
    public float screenHeight;
    public float screenRatio;

    protected override void Awake()
    {
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        rectTransform = GetComponent<RectTransform>();
    }

    protected override void Update() => Fit(Screen.Width, Screen.Height, CultureInfo.CurrentCulture);

    /// <summary>One frame's fitting for a screen of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Fit(int width, int height, IFormatProvider numberFormat)
    {
        screenWidth = width;
        screenHeight = height;
        var thousandths = MathF.Round(screenWidth / screenHeight * 1000f, MidpointRounding.ToEven);
        screenRatio = thousandths / 1000f;
        var text = screenRatio.ToString("F3", numberFormat);
        for (var i = 0; i < Rows.Length; i++)
        {
            if (Rows[i].Text == text)
            {
                ScreenRatio = (ScreenRatio)i;
            }
        }
        if ((int)ScreenRatio < 4 && rectTransform is not null)
        {
            rectTransform.OffsetMin = Rows[(int)ScreenRatio].LowerLeft;
            rectTransform.OffsetMax = Rows[(int)ScreenRatio].UpperRight;
        }
    }
}
