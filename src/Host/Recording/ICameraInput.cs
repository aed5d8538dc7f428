namespace Tintaria.Host.Recording;

/// <summary>Feeds what some cameras see to a recorder, once per frame slot, until disposed.</summary>
public interface ICameraInput : IDisposable
{
}
