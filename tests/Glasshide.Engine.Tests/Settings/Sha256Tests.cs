using System.Text;
using Glasshide.Engine.Settings;

namespace Glasshide.Engine.Tests.Settings;

public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_digests(string text, string hex) =>
        Assert.Equal(hex, Convert.ToHexString(Sha256.HashData(Encoding.ASCII.GetBytes(text))).ToLowerInvariant());

    [Fact]
    public void Every_length_round_the_block_edges_hashes_as_the_platform_does()
    {
        // Settings files written with the platform's hashing must still read: the padding of the last one or two blocks
        // is where a hand-made digest goes wrong, so every length up to three blocks is compared.
        var random = new Random(5);
        for (int length = 0; length <= 192; length++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
    }
}
