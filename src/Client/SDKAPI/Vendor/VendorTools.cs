/// <summary>The adapters' platform choices, forgotten together when a run begins (the platform may differ between runs).</summary>
internal static class VendorTools
{
    public static void ResetForTests()
    {
        NativeTool.getInstance.ResetForTests();
        FacebookTool.getInstance.ResetForTests();
        AppleTool.getInstance.ResetForTests();
        AIHelpTool.getInstance.ResetForTests();
        FirebaseTool.getInstance.ResetForTests();
        AdjustTool.getInstance.ResetForTests();
        TaTool.getInstance.ResetForTests();
        TradPlusTool.getInstance.ResetForTests();
        PurchasingTool.getInstance.ResetForTests();
        AppLovinTool.getInstance.ResetForTests();
        SingularTool.getInstance.ResetForTests();
    }
}
