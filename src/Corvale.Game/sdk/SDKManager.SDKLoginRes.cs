namespace Corvale.Game.Sdk;

public sealed partial class SDKManager
{
    /// <summary>The account SDK's login answer: "cuid", "cuname", "pid", "cpChannelid", "token", "accountType".</summary>
    public sealed class SDKLoginRes
    {
        public string cuid = "";
        public string cuname = "";
        public string pid = "";
        public string cpChannelid = "";
        public string token = "";
        public string accountType = "";
    }
}
