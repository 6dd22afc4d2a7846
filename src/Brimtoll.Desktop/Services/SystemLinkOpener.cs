using System.ComponentModel;
using System.Diagnostics;
using Brimtoll;
using Engine;

namespace Brimtoll.Desktop.Services;

/// <summary>
/// Opens links with the system's opener, started with an argument list (no shell reads the address). Only an
/// absolute http, https or market address is handed on; a store link (market:), which a desktop cannot open, opens
/// the store page of the settings instead. Anything else is refused with one line naming its scheme.
/// </summary>
internal sealed class SystemLinkOpener : ILinkOpener
{
    private readonly string _storePage;
    private readonly OsKind _os;
    private readonly Func<LinkCommand, bool> _start;
    private bool _openerMissingLogged;

    /// <param name="start">Starts the command (tests record it instead); false when it could not be started.</param>
    public SystemLinkOpener(string storePage, OsKind? os = null, Func<LinkCommand, bool>? start = null)
    {
        _storePage = storePage;
        _os = os ?? CurrentOs;
        _start = start ?? Start;
    }

    public static OsKind CurrentOs => OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOs : OsKind.Linux;

    /// <summary>The command that would open the address, or none when it is refused.</summary>
    public LinkCommand? CommandFor(string address)
    {
        if (!LinkAddress.IsOpenable(address))
            return null;
        return LinkCommand.For(LinkAddress.IsStoreLink(address) ? _storePage : new Uri(address).AbsoluteUri, _os);
    }

    public bool Open(string address)
    {
        if (CommandFor(address) is not { } command)
        {
            Log.Info($"Links: an address of the kind \"{LinkAddress.SchemeOf(address)}\" is not opened; only http, https and market links are.");
            return false;
        }
        return _start(command);
    }

    private bool Start(LinkCommand command)
    {
        var info = new ProcessStartInfo(command.Program) { UseShellExecute = false };
        foreach (var argument in command.Arguments)
            info.ArgumentList.Add(argument);
        try
        {
            // The opener hands the address on and ends; nothing waits for it.
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            if (!_openerMissingLogged)
            {
                _openerMissingLogged = true;
                Log.Error($"Links: the system's opener {command.Program} could not be started ({e.Message}); links stay closed.");
            }
            return false;
        }
    }
}
