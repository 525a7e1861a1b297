namespace Cinder;

public static class Program
{
    public static int Main(string[] args)
    {
        Cinder.Engine.EngineCore.Reset();
        Cinder.Engine.EngineCore.Run(1);
        return 0;
    }
}
