// Nothing a test does leaves this machine: checked after every test.
[assembly: Cinder.Tests.Support.StaysOnThisMachine]
