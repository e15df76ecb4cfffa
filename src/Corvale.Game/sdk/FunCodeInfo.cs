/*
 * Describes one used function code as text attributes: each property reads and writes the base's
 * attribute under a fixed key, so renaming a key changes the data reported, not just this class.
 */
namespace Corvale.Game.Sdk;

/// <summary>A function code used ("funcode.use").</summary>
public class FunCodeInfo : BaseInfo
{
    public string? Code
    {
        get => GetText("code");
        set => SetAttribute("code", value);
    }

    public string? CodeDesc
    {
        get => GetText("codeDesc");
        set => SetAttribute("codeDesc", value);
    }

    public string? CodeType
    {
        get => GetText("codeType");
        set => SetAttribute("codeType", value);
    }

    public string? BatchId
    {
        get => GetText("batchId");
        set => SetAttribute("batchId", value);
    }
}
