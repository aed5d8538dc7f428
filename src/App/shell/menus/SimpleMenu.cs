namespace Lumo.Shell;

/// <summary>The form every menu of the app takes: shown and hidden by type.</summary>
public abstract class SimpleMenu<T> : Menu<T> where T : SimpleMenu<T>
{
    public static void Show() => Open();

    public static void Hide() => Close();
}
