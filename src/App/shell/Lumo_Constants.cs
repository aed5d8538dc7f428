namespace Lumo;

/// <summary>The fixed keys of the stored settings. Their texts reach the device's store: never change them.</summary>
public static class Lumo_Constants
{
    /// <summary>Integer: which menus the menu scene opens (0 loading only, 1 up to the book shelf, 2 up to the drawing menu).</summary>
    public const string MENU_NUMBER = "scenetoload";

    /// <summary>Integer: the model viewer's back-key state (1 returns to the menu scene, 0 first takes the model off screen).</summary>
    public const string ACTIVITY_MENU_ON_INT = "load_menu_scene";

    /// <summary>Integer: the chosen language (0 English, 1 Gujarati).</summary>
    public const string LANGUAGES_INT = "select_language";

    /// <summary>Flag: background music muted.</summary>
    public const string BG_AUDIO = "bg_audio";

    /// <summary>Integer: 1 stops the contact pop-up from showing again.</summary>
    public const string DO_NOT_SHOW_INT = "don't_show_again";

    /// <summary>Integer: 1 stops the language pop-up from showing again.</summary>
    public const string DO_NOT_SHOW_LANG_INT = "don't_show_language";

    /// <summary>Integer: 1 stops the camera hint panel from showing again.</summary>
    public const string DO_NOT_SHOW_CAMERA_INT = "don't_show_camera_again";
}
