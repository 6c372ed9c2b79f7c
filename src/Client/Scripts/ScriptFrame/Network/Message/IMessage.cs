/*
 * Marks message types; IRequest and IResponse extend it, so Session.Send accepts both.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

#pragma warning disable CA1040 // A marker the script layer's messages carry.
public interface IMessage
{
}
#pragma warning restore CA1040
