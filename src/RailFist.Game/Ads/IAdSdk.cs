namespace RailFist.Game.Ads;

/// <summary>
/// The publisher's SDK as the bridge reaches it: a named method called with its arguments in order
/// (ints as ints, texts as strings), nothing returned. It answers later through
/// <see cref="AdSdkBridge.SendMessage"/> on the object "SDKManager".
/// </summary>
public interface IAdSdk
{
    void Call(string method, object[] args);
}
