namespace Cinder.Game.Presentation;

/// <summary>The count of coded requests in flight, which keeps the touch block up while a popup closes.</summary>
public interface INetworkActivity
{
    int NetworkCount { get; set; }
}
