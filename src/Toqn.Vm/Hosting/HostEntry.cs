namespace Toqn.Vm.Hosting;

/// <summary>The host's side of a bound call: slot, receiver host id (−1 for static members and
/// constructors), argument count. Result 1: the first value the host pushed; 0: nil; −1: the error the
/// host traced; −10008: the VM's last error (a nested call failed).</summary>
internal delegate int HostEntry(int slot, long hostId, short argc);
