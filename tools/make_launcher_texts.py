#!/usr/bin/env python3
"""Writes the launcher's text table (Resources/Text/text_program_login.json): ids 1-37 in Chinese and English."""
import json
import pathlib

TEXTS = {
    1: ("提示", "Notice"),
    2: ("网络连接不可用，请检查网络设置后重试。", "No network connection. Please check your network settings and try again."),
    3: ("确定", "OK"),
    4: ("取消", "Cancel"),
    5: ("正在下载资源 {0}/{1}（{2}）", "Downloading {0} / {1} ({2})"),
    6: ("确定要清除已下载的资源吗？清除后需要重新下载。", "Clear all downloaded resources? They will be downloaded again."),
    7: ("清除", "Clear"),
    8: ("更新提示", "Update"),
    9: ("正在清除资源…", "Clearing resources…"),
    10: ("正在准备下载…", "Preparing the download…"),
    11: ("当前正在使用移动网络，本次更新需要下载 {0}，是否继续？", "You are on a mobile network. This update downloads {0}. Continue?"),
    12: ("继续下载", "Download"),
    13: ("正在检查版本…", "Checking for updates…"),
    14: ("无法连接网络，请检查网络后重试。", "Cannot reach the network. Please check your connection and try again."),
    15: ("重试", "Retry"),
    16: ("获取版本信息失败，请检查网络后重试。", "Could not get the version information. Please check your connection and try again."),
    17: ("检查更新时出错，请重试。", "Something went wrong while checking for updates. Please try again."),
    18: ("下载失败：{0}", "Download failed: {0}"),
    19: ("正在校验资源…", "Verifying resources…"),
    20: ("正在整理资源…", "Assembling resources…"),
    21: ("资源更新完成", "Update complete"),
    22: ("版本 {0}  资源 {1}", "Version {0}  Resources {1}"),
    23: ("正在加载游戏…", "Loading the game…"),
    24: ("游戏资源加载失败：{0}", "Could not load the game resources: {0}"),
    25: ("确定要清除账号 {0} 的登录信息吗？", "Clear the saved login of account {0}?"),
    26: ("账号登录信息已清除", "The saved login was cleared"),
    27: ("开始游戏", "Start"),
    28: ("清除资源", "Clear data"),
    29: ("清除账号", "Clear login"),
    30: ("暂不", "Not now"),
    31: ("游戏服务正在启动，请稍候再试。", "The game service is still starting. Please try again in a moment."),
    32: ("无法获取服务器信息，请检查网络后重试。", "Could not reach the game server. Please check your connection and try again."),
    33: ("当前版本过旧，请更新到最新版本后再进入游戏。", "This version is out of date. Please update the app to play."),
    34: ("存储空间不足：本次更新需要 {0}，还差 {1}。请清理空间后重试。",
         "Not enough storage: this update needs {0}, {1} more than is free. Please free some space and try again."),
    35: ("游戏数据已损坏。是否修复？修复将清除已下载的资源并重新下载。",
         "The game data is damaged. Repair it? This clears the downloaded resources and downloads them again."),
    36: ("修复", "Repair"),
    37: ("已清除下载的资源", "Downloaded resources cleared"),
}


def main():
    target = pathlib.Path(__file__).resolve().parent.parent / "src/Kestrel/Resources/Text/text_program_login.json"
    rows = [{"id": i, "zh": zh, "en": en} for i, (zh, en) in sorted(TEXTS.items())]
    lines = ",\n".join("  " + json.dumps(row, ensure_ascii=False) for row in rows)
    target.write_text("[\n" + lines + "\n]\n", encoding="utf-8")


if __name__ == "__main__":
    main()
