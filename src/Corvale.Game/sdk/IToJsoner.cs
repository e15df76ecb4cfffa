/*
 * Converts an object to JSON text; JsonUtil holds the current one.
 */
namespace Corvale.Game.Sdk;

public interface IToJsoner
{
    string ToJson(object obj);
}
