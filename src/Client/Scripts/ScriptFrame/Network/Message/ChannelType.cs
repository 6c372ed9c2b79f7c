/*
 * Tags a channel with its role; WChannel passes Connect, which a Session without a channel also
 * reports.
 */
namespace zmhotfix.ScriptFrame.Network.Message;

public enum ChannelType
{
    Connect = 0,
    Accept = 1,
}
