namespace Tintaria.Engine;

/// <summary>Opens web addresses and files in the system's handler (a browser, a PDF viewer).</summary>
public interface IUrlHandler
{
    void Open(string address);
}
