/*
 * Checks which texts HttpAddress.TryParse accepts: absolute addresses with a host whose scheme is
 * http or https in any letter case, with blanks around them allowed.
 */
using Splitfire.Runtime.Platform;

namespace Splitfire.Runtime.Tests.Platform;

public class HttpAddressTests
{
    // text | whether it is an address the game may ask or open
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData(" https://time.example.org/ ", true)]
    [InlineData("HTTPS://Example.org/app/id1", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    [InlineData("127.0.0.1:5080", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/Quarrion/get.php", false)]
    [InlineData("http://", false)]
    public void Addresses_are_absolute_http_or_https_with_a_host(string? text, bool valid)
    {
        Assert.Equal(valid, HttpAddress.TryParse(text, out var uri));
        // The out value has to agree with the result, null whenever the text is refused.
        Assert.Equal(valid, uri is not null);
    }
}
