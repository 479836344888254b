namespace Engine.Platform;

/// <summary>Opens an address with the system (a browser). Only http and https reach it.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
