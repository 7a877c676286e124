/*
 * Runs the same messages through `RpcCall.Read` and `RpcHeader.Read` and demands one verdict from
 * both. `Messages` supplies good and damaged argument lists behind an identical, valid header, so
 * a refusal can come only from the arguments or from what follows them.
 */
using System.Numerics;
using Gravelmortis.Protocol;

namespace Gravelmortis.Server.Tests;

/// <summary>The relay steps over an RPC's arguments without making them: it must refuse exactly what a full read refuses.</summary>
public sealed class RpcHeaderTests
{
    /// <summary>
    /// The damaged cases write the argument list by hand: a count byte, then a tag byte and the
    /// value.
    /// </summary>
    static byte[] Rpc(Action<WireWriter> args)
    {
        var w = new WireWriter();
        w.Int(1001);
        w.Byte((byte)RpcTarget.Others);
        w.String("RPC_Shot");
        args(w);
        return w.ToArray();
    }

    static byte[] Valid(params object[] values) => Rpc(w => ValueCodec.WriteList(w, values));

    public static TheoryData<string, bool, byte[]> Messages() => new()
    {
        { "every kind of value", true, Valid(3, true, 1.5f, 2.25, "héllo", new Vector3(1, 2, 3), Quaternion.Identity,
            new[] { 1, 2 }, new[] { true, false }, new[] { 1f }, new[] { 2.0 }, new[] { "a", "ü" }, new[] { Vector3.One }, new[] { Quaternion.Identity }) },
        { "no arguments", true, Valid() },
        { "empty arrays", true, Valid(Array.Empty<int>(), Array.Empty<string>()) },
        { "unknown tag", false, Rpc(w => { w.Byte(1); w.Byte(9); }) },
        { "unknown array tag with no items", false, Rpc(w => { w.Byte(1); w.Byte(30); w.UShort(0); }) },
        { "bad bool", false, Rpc(w => { w.Byte(1); w.Byte(2); w.Byte(7); }) },
        { "string not UTF-8", false, Rpc(w => { w.Byte(1); w.Byte(5); w.UShort(2); w.Byte(0xC3); w.Byte(0x28); }) },
        { "string array not UTF-8", false, Rpc(w => { w.Byte(1); w.Byte(21); w.UShort(1); w.UShort(1); w.Byte(0xFF); }) },
        { "truncated double", false, Rpc(w => { w.Byte(1); w.Byte(4); w.Int(0); }) },
        { "too many arguments", false, Rpc(w => { w.Byte(WireLimits.MaxRpcArguments + 1); }) },
        { "array over the limit", false, Rpc(w => { w.Byte(1); w.Byte(17); w.UShort(WireLimits.MaxArrayLength + 1); }) },
        { "trailing bytes", false, Rpc(w => { ValueCodec.WriteList(w, [1]); w.Byte(0); }) },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_header_read_accepts_and_refuses_what_the_full_read_does(string what, bool valid, byte[] message)
    {
        // A refusal becomes null and success a string such as "1001 Others RPC_Shot". Only
        // `WireFormatException` counts as a refusal; another exception fails the test.
        string? Full()
        {
            try
            {
                var r = new WireReader(message);
                var call = RpcCall.Read(ref r);
                r.End();
                return call.ViewId + " " + call.Target + " " + call.Method;
            }
            catch (WireFormatException) { return null; }
        }
        string? Header()
        {
            try
            {
                var r = new WireReader(message);
                var call = RpcHeader.Read(ref r);
                r.End();
                return call.ViewId + " " + call.Target + " " + call.MethodName;
            }
            catch (WireFormatException) { return null; }
        }
        // This pins the full read to the expected verdict, so two readers that are wrong in the
        // same way cannot pass by agreeing.
        Assert.Equal(valid, Full() != null);
        Assert.True(Full() == Header(), what + ": full read " + (Full() ?? "refused") + ", header read " + (Header() ?? "refused"));
    }
}
