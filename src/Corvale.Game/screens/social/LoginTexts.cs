using System.Globalization;

namespace Corvale.Game.Screens.Social;

/// <summary>The login screens' localisation keys, and the one safe way to fill a localised pattern.</summary>
public static class LoginTexts
{
    public const string AgreeFirst = "请先同意用户协议";
    public const string Maintenance = "服务器维护中,请稍后重试";
    public const string AccountEmpty = "账号不能为空";
    public const string AccountShort = "帐号不能少于6位";
    public const string PasswordEmpty = "密码不能为空";
    public const string PasswordShort = "密码不能少于6位";
    public const string Version = "版本:{0}";
    public const string AssetVersion = "资源版本:{0}";
    public const string RepairAsk = "确定要修复客户端吗？";
    public const string LanguageSet = "设置语言成功,重启游戏即可体验!";

    /// <summary>The localised pattern of <paramref name="key"/> filled with <paramref name="value"/>; a broken pattern shows with the value after it.</summary>
    public static string Format(string key, string value)
    {
        var pattern = Localization.Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, value);
        }
        catch (FormatException)
        {
            Log.Warning($"The text of \"{key}\" is not a usable pattern: {pattern}");
            return pattern + " " + value;
        }
    }

    /// <summary>The tip of a refused request: the text whose key is the result code in decimal digits.</summary>
    public static string Code(uint code) => Localization.Get(code.ToString(CultureInfo.InvariantCulture));
}
