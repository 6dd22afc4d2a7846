namespace Brimtoll.Tests.Net;

/// <summary>The address report's own text form turned into words for the diagnostics panel.</summary>
public class AddressReportTextTests
{
    [Theory]
    [InlineData("", "Looking for this device's addresses…")]
    [InlineData("10.0.0.7 l? True ; \n", "10.0.0.7 · this device")]
    [InlineData("10.0.0.7 l? True ; \n10.0.0.7 l? True ; \n192.168.1.4 l? False ; \n", "10.0.0.7 · this device\n192.168.1.4 · another device")]
    [InlineData(" l? False ; \n172.16.0.2 l? True ; \n", "172.16.0.2 · this device")]
    public void Each_address_is_one_line_with_whose_it_is(string report, string words) =>
        Assert.Equal(words, new AddressReportText().Words(report));
}
